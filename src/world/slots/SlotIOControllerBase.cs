namespace Lumwick.Orvu.SimWorld;

/// <summary>Serves all slots of one kind on an entity, so every operation names its slot. It records no parent link.</summary>
public abstract class SlotIOControllerBase : EntityControllerBase
{
    private const float PlacingTime = 0.15f;

    protected SlotIOControllerBase(SWEntity entity)
        : base(entity) => SlotGroupConf.Of(entity);

    public virtual bool IsReadOnly(int slotIndex) => IsReadOnly(GetSlotConf(slotIndex));

    public abstract bool IsReadOnly(ISlotIOConf conf);

    public virtual IEnumerable<SWEntity?> GetEntities(int slotIndex) => GetEntities(GetSlotConf(slotIndex));

    /// <summary>What the slot holds now. A hovering slot lists null while it is over nothing.</summary>
    public abstract IEnumerable<SWEntity?> GetEntities(ISlotIOConf conf);

    public virtual ResultWithOptionTask<bool> TryPlaceEntity(int slotIndex, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        TryPlaceEntity(GetSlotConf(slotIndex), childEnt, ray, hit);

    /// <summary>When the result has a task, the child is in the slot only once that has succeeded.</summary>
    public abstract ResultWithOptionTask<bool> TryPlaceEntity(ISlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit);

    public virtual bool TryRejectEntity(int slotIndex, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        TryRejectEntity(GetSlotConf(slotIndex), childEnt, ray, hit);

    public abstract bool TryRejectEntity(ISlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit);

    public virtual bool IsCurrentSlot(int slotIndex, RaycastHit hit) => IsCurrentSlot(GetSlotConf(slotIndex), hit);

    /// <summary>Whether a hit aims at the slot.</summary>
    public abstract bool IsCurrentSlot(ISlotIOConf conf, RaycastHit hit);

    public virtual bool CheckIsFull(int slotIndex, SWEntity childEnt) => CheckIsFull(GetSlotConf(slotIndex), childEnt);

    public abstract bool CheckIsFull(ISlotIOConf conf, SWEntity childEnt);

    public virtual void DirectlyAddChild(ISlotIOConf conf, SWEntity childEnt, ResetTransformPolicy policy) =>
        AddChild(conf, childEnt, policy);

    public virtual void DirectlyAddChild(int slotIndex, SWEntity childEnt, ResetTransformPolicy policy) =>
        AddChild(GetSlotConf(slotIndex), childEnt, policy);

    public bool TryRemoveChild(int slotIndex, SWEntity? childEnt) => TryRemoveChild(GetSlotConf(slotIndex), childEnt);

    /// <summary>False for an entity without a parent, and when the detach condition fails.</summary>
    public bool TryRemoveChild(ISlotIOConf conf, SWEntity? childEnt)
    {
        if (!childEnt.IsLive() || childEnt.GetParentId() == 0 || conf.DettachCondition?.Check(_ent) == false)
            return false;

        RemoveChild(conf, childEnt);
        return true;
    }

    internal void RemoveChild(ISlotIOConf conf, SWEntity childEnt)
    {
        if (IsReadOnly(conf))
            return;

        if (conf is ISlotIOConfTransform contained)
            OnRemoveChildWithTransform(contained, childEnt);
        else
            OnRemoveChildNoTransform(conf, childEnt);
    }

    protected static void TransformSetParent(SWEntity childEnt, Transform? parent, ResetTransformPolicy policy)
    {
        childEnt.Transform.SetParent(parent, keepWorldPose: !policy.HasFlag(ResetTransformPolicy.Position));
        if (policy < ResetTransformPolicy.Dont)
            childEnt.ResetTransform(policy);
    }

    /// <summary>The world box of the node's own collider, or else its position.</summary>
    private protected static Bounds BoundsOf(Transform node) =>
        node.GetComponent<Collider>()?.Bounds ?? new Bounds(node.position, Vector3.Zero);

    protected SlotConf?[]? GetSlots() => _ent.GetSection<SlotGroupConf>()?.slots;

    protected ISlotIOConf GetSlotConf(int slotIndex) =>
        SlotGroupConf.At(_ent, slotIndex)?.ioConf
        ?? throw new InvalidOperationException($"Slot {slotIndex} of {_ent} has no ioConf.");

    /// <summary>The slot's container, or the owner itself when the author gave none.</summary>
    protected Transform ContainerOf(ISlotIOConfTransform conf) => conf.ContainerTransform.IfAlive() ?? _ent.Transform;

    /// <summary>Glides the child to a world position and adds it there. A move that fails or is cancelled adds nothing.</summary>
    protected RunningTask MoveToPositionAndAddChild(ISlotIOConf conf, SWEntity childEnt, Vector3 position)
    {
        var policy = conf.ResetPolicyOnPlaced;
        var move = childEnt.GotoPosition(position, PlacingTime, regulatePivot: policy.HasFlag(ResetTransformPolicy.Position));
        move.AddFinishCallback(AddUnlessGone, RunningTask.CallbackPolicy.OnSucess);
        return move;

        void AddUnlessGone()
        {
            if (!Destroyed)
                AddChild(conf, childEnt, policy);
        }
    }

    protected virtual void AddChild(ISlotIOConf conf, SWEntity childEnt, ResetTransformPolicy policy)
    {
        ArgumentNullException.ThrowIfNull(conf);
        childEnt.RequireLive();
        if (IsReadOnly(conf))
            return;

        if (conf is ISlotIOConfTransform contained)
            OnAddChildWithTransform(contained, childEnt, policy);
        else
            OnAddChildNoTransform(conf, childEnt, policy);

        childEnt.GotoState(string.IsNullOrWhiteSpace(conf.StateOnPlaced) ? EntityStates.Parented : conf.StateOnPlaced);
    }

    protected virtual void OnAddChildWithTransform(ISlotIOConfTransform conf, SWEntity childEnt, ResetTransformPolicy policy) =>
        TransformSetParent(childEnt, ContainerOf(conf), policy);

    protected virtual void OnAddChildNoTransform(ISlotIOConf conf, SWEntity childEnt, ResetTransformPolicy policy) =>
        throw MissingHook(nameof(OnAddChildNoTransform));

    protected virtual void OnRemoveChildWithTransform(ISlotIOConfTransform conf, SWEntity childEnt)
    {
        if (childEnt.Transform.Parent == ContainerOf(conf))
            childEnt.Transform.SetParent(null);
        else
            SimWorldMan.Logger.Warning(childEnt, "当前实体的父节点并非目标Slot的Transform");
    }

    protected virtual void OnRemoveChildNoTransform(ISlotIOConf conf, SWEntity childEnt) =>
        throw MissingHook(nameof(OnRemoveChildNoTransform));

    /// <summary>The error of a kind that serves a slot without a container or a child limit, and lacks the hook for it.</summary>
    private protected NotImplementedException MissingHook(string hook) =>
        new($"{GetType().Name} serves a slot without a container transform or a child limit: override {hook}.");
}
