namespace Lumwick.Orvu.SimWorld;

public static partial class EntityRelationship
{
    /// <summary>Makes sure that a saved entity's record hangs in its parent or stage, and saves its transform.</summary>
    public static void SyncPersistenceRoot(SWEntity entity)
    {
        if (!entity.IsPersistenceOn())
            return;

        var link = entity.RequireData().parentInfo;
        if (entity.GetParent()?.EntityData is { } parentData)
        {
            if (parentData.Children?.ContainsKey(entity.InstanceId) != true)
                AddChildRecord(parentData, entity, link.parentData);
        }
        else if (entity.GetStage() is { } stage)
        {
            EnsureInStore(entity, stage);
        }

        entity.SaveTransform();
    }

    private static void EnsureInStore(SWEntity entity, SimWorldStage stage)
    {
        if (StageRegistry.CanLinkToStage(entity, stage, checkParent: true)
            && stage.Serializer is { } store
            && store.GetEntityData(entity) is null)
        {
            store.AddEntity(entity);
        }
    }

    /// <summary>Moves a saved entity's record among the children of its new parent.</summary>
    /// <remarks>
    /// A move takes several commits. The new record is written before the old one goes, so that a kill in between leaves two and
    /// never none; see <see cref="InterruptedMoves"/>.
    /// </remarks>
    private static void MoveRecord(SWEntity entity, SWEntity? oldParent, SWEntity newParent, EntityParentData place)
    {
        if (!entity.IsPersistenceOn())
            return;

        if (!newParent.IsPersistenceOn())
        {
            throw new InvalidOperationException(
                $"无法将一个开启数据保存的Entity:{entity.InstanceId}放在一个未开启数据保存的Entity:{newParent.InstanceId}下");
        }

        AddChildRecord(newParent.RequireData(), entity, place);
        if (oldParent != newParent)
            RemoveRecord(entity, oldParent, entity.GetStage());
    }

    /// <summary>Moves a saved entity's record into the store of a stage, or without one out of the save.</summary>
    private static void MoveRecord(SWEntity entity, SWEntity? oldParent, SimWorldStage? targetStage)
    {
        if (!entity.IsPersistenceOn())
            return;

        var oldStageName = entity.GetStageName();
        if (oldParent is null && oldStageName == targetStage?.StageName)
            return;

        if (targetStage?.Serializer is { } store)
        {
            // The new record has no transform, and nothing says that the entity will change its state and so save one.
            store.AddEntity(entity);
            store.GetEntityData(entity)?.Transform =
                new EntityTransformData(entity.Transform.position, entity.Transform.rotation, entity.Transform.localScale);
        }

        RemoveRecord(entity, oldParent, SimWorldMan.StageRegistry.GetStage(oldStageName));
    }

    private static void RemoveRecord(SWEntity entity, SWEntity? parent, SimWorldStage? stage)
    {
        if (parent is not null)
            parent.EntityData?.Children?.Remove(entity.InstanceId);
        else
            stage?.Serializer?.RemoveEntity(entity);
    }

    /// <summary>
    /// The record is filled before it is stored: storing writes it, and an empty one would fail every later load.
    /// </summary>
    private static void AddChildRecord(EntityData parentData, SWEntity child, EntityParentData place)
    {
        var record = new EntityChildData { Parent = place, Transform = new() };
        record.Transform.SetTransform(child.Transform, useLocalSpace: true);
        if (!child.IsRootOfDataBag())
        {
            record.EntityData = child.EntityData;
        }
        else
        {
            var conf = child.Conf!.persistenceConf!.dataBagConf;
            if (child.GetDataBagRef()?.Value is not { } bag)
            {
                LogError(child, $"无法找到名为{conf.dataBagId}的 DataBag");
                return;
            }

            record.DataBagPointer = new DataBagPointerData(conf.dataBagId, conf.ensureUniqueness, bag.HashCode);
        }

        if (parentData.Children is null)
            parentData.SetChildren([]);

        parentData.Children![child.InstanceId] = record;
    }
}
