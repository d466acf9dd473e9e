namespace Lumwick.Orvu.SimWorld;

/// <summary>Restores an entity's saved transform, and saves it whenever the entity comes to rest.</summary>
/// <remarks>
/// It reads the entity's record, which the entity holds from before its controllers are made until they are disposed.
/// </remarks>
public class EntityTransformController : EntityControllerBase
{
    public EntityTransformController(SWEntity entity)
        : base(entity.EntityData is not null ? entity : throw new NullReferenceException(nameof(EntityData)))
    {
    }

    public void InitializeByData(EntityTransformData? transformData, bool useLocalSpace)
    {
        if (transformData is null)
            return;

        var transform = _ent.Transform;
        if (useLocalSpace)
            (transform.localPosition, transform.localRotation) = (transformData.Position, transformData.Rotation);
        else
            transform.SetPose(transformData.Position, transformData.Rotation);

        transform.localScale = transformData.Scale;
    }

    public override void OnSelfInitialized()
    {
        _ent.ProbeStateTransitions(this, static (controller, topic, signal) => controller.OnEntityStateChanges(topic, signal));
        SignalBus.ProbeWithOwner(
            EntitySignalHelper.BuildTopic(_ent.InstanceId, EntityEvents.OnAttach), this,
            static (controller, _) => controller.SaveTransform());
        SaveTransform();
    }

    /// <summary>Saves into the parent's record in local space, or else into the stage's record in world space.</summary>
    public void SaveTransform()
    {
        if (!_ent.IsPersistenceOn() || _ent.EntityData is not { } data)
            return;

        var hasParent = data.parentInfo.parentId != 0;
        var record = hasParent ? RecordInParent(data) : _ent.GetStage()?.Serializer?.GetEntityData(_ent);
        if (record is null)
            return;

        // Filled before it is attached: attaching writes it, and an empty one would restore the entity with no size.
        var saved = record.Transform ?? new EntityTransformData();
        saved.SetTransform(_ent.Transform, useLocalSpace: hasParent);
        record.Transform = saved;
    }

    protected override void OnDispose() => SignalBus.UnProbe(this);

    private void OnEntityStateChanges(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        if (signal.InStateName is EntityStates.Drop or EntityStates.Settle)
            SaveTransform();
    }

    private EntityChildData? RecordInParent(EntityData data)
    {
        if (_ent.GetParent() is not { EntityData: { } parentData } parent)
        {
            SimWorldMan.Logger.Error(_ent, $"{_ent.InstanceIdAsString}的父实体{data.parentInfo.ParentIdAsString()}不存在");
            return null;
        }

        if (parentData.Children is { } children && children.TryGetValue(_ent.InstanceId, out var record))
            return record;

        SimWorldMan.Logger.Error(parent, $"实体{parent.InstanceIdAsString}不存在名为{_ent.InstanceIdAsString}的子实体");
        return null;
    }
}
