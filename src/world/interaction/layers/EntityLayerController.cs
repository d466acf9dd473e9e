namespace Lumwick.Orvu.SimWorld;

/// <summary>Sets the layer of an entity's nodes, for good or until a pop. Entities among them keep stacks of their own.</summary>
/// <remarks>
/// A depth counts levels, 1 being the entity's node alone; a negative one takes the depth of the physics settings.
/// </remarks>
public class EntityLayerController(SWEntity entity) : EntityControllerBase(entity)
{
    // With each push go the entities that followed it, since they may have been taken out by the time of the pop. Only the
    // entities that have pushed and not popped all have a stack: most never push.
    private static readonly RareField<EntityLayerController, Stack<(LayerSetting Setting, List<EntityLayerController> Followers)>>
        Settings = new();

    /// <summary>What a change asks of the entities that it meets on its way down.</summary>
    protected enum ChangeType
    {
        Set,
        Push,
        Pop,
    }

    public void SetLayer(int layer, int depth = -1) => SetLayerInternal(layer, depth, ChangeType.Set);

    public void PushLayerSetting(int layer, int depth = -1)
    {
        if (Settings.Get(this) is not { } settings)
            Settings.Set(this, settings = []);

        settings.Push((new LayerSetting(_ent.Node.Layer, depth), ListPool<EntityLayerController>.Get()));
        SetLayerInternal(layer, depth, ChangeType.Push);
    }

    /// <summary>Does nothing when nothing was pushed.</summary>
    public void PopLayerSetting()
    {
        if (Settings.Get(this) is not { } settings || !settings.TryPop(out var pushed))
            return;

        if (settings.Count == 0)
            Settings.Set(this, null);

        SetLayerInternal(pushed.Setting.layer, pushed.Setting.depth, ChangeType.Pop);
        foreach (var follower in pushed.Followers)
            follower.PopLayerSetting();

        ListPool<EntityLayerController>.Release(pushed.Followers);
    }

    protected override void OnDispose()
    {
        while (Settings.Get(this) is not null)
            PopLayerSetting();
    }

    protected virtual void EntitySetLayerRecursively(Transform transform, int layer, int depth, ChangeType type)
    {
        if (depth < 1)
            return;

        transform.Node.Layer = layer;
        foreach (var child in transform.Children)
        {
            if (child.GetComponent<SWEntity>() is not { } childEntity)
                EntitySetLayerRecursively(child, layer, depth - 1, type);
            else if (childEntity.LifeTimeState == EntityLifeTimeState.DoneInitialize)
                HandOver(childEntity.GetController<EntityLayerController>(), layer, depth - 1, type);
        }
    }

    private void SetLayerInternal(int layer, int depth, ChangeType type) =>
        EntitySetLayerRecursively(_ent.Transform, layer, depth < 0 ? PhysicsSettings.Current.depthOfSetLayer : depth, type);

    private void HandOver(EntityLayerController? child, int layer, int depth, ChangeType type)
    {
        switch (type)
        {
            case ChangeType.Set:
                child?.SetLayer(layer, depth);
                break;
            case ChangeType.Push when child is not null:
                Settings.Get(this)!.Peek().Followers.Add(child);
                child.PushLayerSetting(layer, depth);
                break;
            case ChangeType.Push or ChangeType.Pop:
                break;
            default:
                throw new NotSupportedException(type.ToString());
        }
    }

    /// <summary>A layer to put back, and how deep.</summary>
    public readonly record struct LayerSetting(int layer, int depth);
}
