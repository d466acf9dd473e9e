/*
 * Gives an entity its data record and then its place in the world. LoadData comes first: it picks
 * the record from memory, a data bag or the stage's store, or creates one, and its false result
 * stops the assembly. SyncPersistenceRoot then needs that record, because it writes the parent and
 * stage links into it. The spawn options decide between a slot in a parent and a stage, and a
 * saved entity's record is added there if it is not yet present. Problems with the entity's setup
 * are mostly logged rather than thrown.
 */
namespace Lumwick.Orvu.SimWorld;

public static partial class EntityRelationship
{
    /// <summary>Gives an entity its saved record, or a new one. False means that it must not be assembled.</summary>
    public static bool LoadData(SWEntity entity)
    {
        var persistent = entity.IsPersistenceOn();
        // The stage the entity is already linked to goes before its preset one. The result serves
        // both the deletion check and the search for a saved record.
        var stage = SimWorldMan.StageRegistry.GetStageOrDefault(entity.GetStageName() ?? entity.GetPresetStageName());
        if (persistent && WasDeleted(entity, stage))
        {
            entity.Node.SetActive(false);
            entity.Node.Destroy();
            return false;
        }

        if (entity is { IsStatic: true, IsSceneEntity: false })
        {
            LogError(entity, "无法对非isSceneEntity的非静态Entity进行初始化，请勿将一个需要实例化的Entity设置为静态");
            return false;
        }

        if (!persistent)
        {
            entity.SetEntityData(entity.EntityData ?? NewRecord(entity));
            return true;
        }

        var persistence = entity.GetController<EntityPersistenceController>()
            ?? entity.RegisterController(new EntityPersistenceController(entity));
        // Outside a data bag, a record already on the entity wins over the stage's saved one, and
        // a new one is the last resort. That chain cannot end in null, so the check below only
        // catches a refusal by LoadFromBag.
        var record = entity.Conf?.persistenceConf is { mode: EntityPersistenceConf.Mode.DataBag } conf
            ? LoadFromBag(entity, conf.dataBagConf)
            : entity.EntityData ?? LoadFromStage(entity, stage) ?? NewRecord(entity);
        if (record is null)
            return false;

        entity.SetEntityData(record);
        persistence.Initialize();
        return true;
    }

    /// <summary>Hangs an entity that is being initialised under the parent that the options name, or else in its stage.</summary>
    public static void SyncPersistenceRoot(SWEntity entity, EntitySpawnOptions loadOptions)
    {
        if (loadOptions.parentData.ChildKind != EntityChildKind.None)
            EnterParent(entity, loadOptions);
        else
            EnterStage(entity, loadOptions.specifyStage is { Length: > 0 } name ? name : entity.GetPresetStageName());
    }

    private static EntityData NewRecord(SWEntity entity) => new(entity.InstanceId, entity.EntityId, entity.VariantId);

    private static bool WasDeleted(SWEntity entity, SimWorldStage? stage)
    {
        // Only a scene entity is looked up among the deleted ones, by its instance id. A missing
        // stage or serializer counts as not deleted.
        if (!string.IsNullOrWhiteSpace(entity.EntityId))
            return entity.IsSceneEntity && stage?.Serializer?.IsEntityDeleted(entity.InstanceId) == true;

        if (!entity.IsStatic)
            LogError(entity, "当前Entity开启了数据保存，但其EntityId为空，也并非静态Entity，无法正确保存其信息，遂忽略");

        return false;
    }

    private static EntityData? LoadFromStage(SWEntity entity, SimWorldStage? stage)
    {
        if (!entity.IsSceneEntity)
            return null;

        if (stage is null)
            LogError(entity, "当前Stage，无法将Entity数据挂在到Stage上，所以无法保存当前Entity的数据。");

        var record = stage?.Serializer?.GetEntityData(entity.InstanceId, StageEntityKind.Preset)?.EntityData;
        // Marks the entity as restored only when the store really held a record. Otherwise the
        // null result makes LoadData go on with a new one, even if there was no stage.
        entity.IsRestored = record is not null;
        return record;
    }

    /// <summary>Null when the entity may not use the bag.</summary>
    private static EntityData? LoadFromBag(SWEntity entity, SaveToDataBagConf conf)
    {
        if (entity.IsStatic)
        {
            LogError(entity, "静态Entity不允许将数据保存至DataBag中");
            return null;
        }

        var bag = DataBagManProcessor.Instance.LoadDataBag(entity).Value!;
        if (entity.EntityData is { } given)
            return given;

        // The first entity to open an empty bag supplies its root record, and later ones are given
        // that same root if they pass the check below.
        if (bag.RootEntityData is not { } root)
        {
            root = NewRecord(entity);
            bag.InitEntityData(conf, root);
            return root;
        }

        // A matching share code lets entities of different identity use one root record. Without
        // it, the root must carry the entity's own identity.
        if (conf.customShareCode == bag.ShareCode || root.Identity.Matches(entity))
            return root;

        LogError(entity, "当前 entity 并未使用 ShareCode 共享数据，且 entityId和 variantId 和数据包里的不匹配，拒绝加载");
        return null;
    }

    private static void EnterStage(SWEntity entity, string? stageName)
    {
        if (SimWorldMan.StageRegistry.GetStageOrDefault(stageName) is not { } stage)
        {
            LogError(entity, $"There is no stage \"{stageName}\" for entity {entity.InstanceIdAsString}, and no active one.");
            return;
        }

        // A record that stayed in memory may still name the parent that it had in another stage.
        entity.RequireData().parentInfo = default;
        // Stores the name of the stage that was found, since the lookup can fall back to another
        // one when stageName is null or unknown.
        SetStageName(entity, stage.StageName);
        if (entity.IsPersistenceOn())
            EnsureInStore(entity, stage);
    }

    private static void EnterParent(SWEntity entity, EntitySpawnOptions options)
    {
        if (options.FindParent() is not { } parent)
        {
            var parentId = SimWorldUtil.InstanceIdToString(options.parentId);
            LogError(entity, $"entity {entity.InstanceIdAsString} 无法找到id为: {parentId}的parent entity");
            return;
        }

        var slotIndex = options.parentData.SlotIndex;
        if (slotIndex < 0)
        {
            LogError(entity, $"entity {entity.InstanceIdAsString}: parentData.slotIndex < 0");
            return;
        }

        // The link has to be written before the zone and region are synchronised, because that
        // step finds the parent through it.
        entity.RequireData().parentInfo = new EntityParentRefInfo(parent.InstanceId, options.parentData);
        SetStageName(entity, parent.GetStageName());
        SyncTimeZoneAndLogicRegion(entity);

        var placement = parent.GetController<EntityPlacementController>();
        // A parent record that already lists this child means a reload, so the child is restored
        // to its slot. Otherwise it is placed as new, with its transform kept and the slot's
        // conditions skipped.
        var isRestored = parent.EntityData?.Children?.ContainsKey(entity.InstanceId) == true;
        var isPlaced = isRestored
            ? placement?.RestoreChild(entity, slotIndex)
            : placement?.DirectlyAddChildBySlotIndex(entity, slotIndex, ResetTransformPolicy.Dont, checkCondition: false);
        // Comparing with true also catches null, which is the result when the parent has no
        // placement controller. A restored child skips the branch below because its record is
        // already among the parent's children.
        if (isPlaced != true)
            LogError(entity, $"{parent.InstanceIdAsString}无法将{entity.InstanceIdAsString}放入slot:{slotIndex}中。");
        else if (!isRestored && entity.IsPersistenceOn() && parent.IsPersistenceOn())
            AddChildRecord(parent.RequireData(), entity, options.parentData);
    }
}
