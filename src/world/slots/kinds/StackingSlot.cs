namespace Lumwick.Orvu.SimWorld;

/// <summary>A slot that piles its children one on another, and closes the gap when one leaves.</summary>
[UnionMember<ISlotIOConf>(5)]
public class StackingSlotIOConf : SlotIOConfBase<StackingSlotIOController>, ISlotIOConfTransform, ISlotIOMaxChildCount
{
    [Slot(20)] public int maxChildCount = -1;
    [Slot(21)] public Transform? transform;

    /// <summary>When set, only a hit on this collider aims at the slot.</summary>
    [Slot(22)] public Collider? customCollider;
    [Slot(23)] public StackDirection stackDirection = StackDirection.Y;

    /// <summary>In world space, and not normalised.</summary>
    [Slot(24)] public Vector3 customStackDirection;

    /// <summary>An axis of the container, or <see cref="customStackDirection"/>.</summary>
    public enum StackDirection
    {
        X,
        Y,
        Z,
        Custom,
    }

    public Transform? ContainerTransform => transform;

    public int MaxChildCount => maxChildCount;

    public override bool AlsoRemoveChildrenOnDestroy => true;

    public override bool UseChildColliderToAttach => true;

    internal SlotDropTarget DropTarget => new(customCollider, transform);

    public override StackingSlotIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the stacking slots of an entity. The order of a stack is the sibling order under its container.</summary>
public class StackingSlotIOController : SlotIOControllerBase<StackingSlotIOConf>
{
    public StackingSlotIOController(SWEntity entity)
        : base(entity)
    {
        foreach (var conf in Confs)
            conf.DropTarget.Collider.AddEntityRef(entity);
    }

    /// <summary>A save keeps where children are but not their order, so a restored stack is put in order by position.</summary>
    public override void OnCompletelyInitialized()
    {
        foreach (var conf in Confs)
        {
            var container = ContainerOf(conf);
            var direction = GetDir(conf);
            var upward = direction * Vector3.Dot(direction, Vector3.One);
            var stacked = GetEntities(conf).Select(child => child!.Transform).Where(node => node.Parent == container);
            foreach (var node in stacked.OrderBy(node => Vector3.Dot(BoundsOf(node).center, upward)).ToArray())
                node.SiblingIndex = container.ChildCount - 1;
        }
    }

    public override bool IsReadOnly(StackingSlotIOConf conf) => false;

    public override bool IsCurrentSlot(StackingSlotIOConf conf, RaycastHit hit) => conf.DropTarget.IsHit(hit, _ent);

    public override ResultWithOptionTask<bool> TryPlaceEntity(
        StackingSlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(true, MoveToPositionAndAddChild(conf, childEnt, TopOf(conf)));

    protected override void OnAddChildWithTransform(ISlotIOConfTransform conf, SWEntity childEnt, ResetTransformPolicy policy)
    {
        if (conf is not StackingSlotIOConf stack)
            return;

        // Measured again: another child may have arrived while this one moved.
        if (policy < ResetTransformPolicy.Dont)
            childEnt.Transform.position = childEnt.OriginAt(TopOf(stack));

        base.OnAddChildWithTransform(conf, childEnt, policy & ~ResetTransformPolicy.Position);
    }

    protected override void OnRemoveChildWithTransform(ISlotIOConfTransform conf, SWEntity childEnt)
    {
        if (conf is not StackingSlotIOConf stack)
            return;

        var container = ContainerOf(conf);
        var wasStacked = childEnt.Transform.Parent == container;
        var gap = childEnt.Transform.SiblingIndex;
        base.OnRemoveChildWithTransform(conf, childEnt);
        if (wasStacked)
            Slide(container, gap, -2 * Growth(childEnt.Transform, GetDir(stack)));
    }

    /// <summary>From the centre of a node to the face on which the next one rests.</summary>
    private static Vector3 Growth(Transform node, Vector3 direction) =>
        direction * Vector3.Dot(direction, BoundsOf(node).Extents);

    private void Slide(Transform container, int first, Vector3 shift)
    {
        for (var i = first; i < container.ChildCount; i++)
        {
            // A node that is a piece of the owner would otherwise move the owner.
            var above = container.GetChild(i).GetSWEntity();
            if (!above.IsLive() || above == _ent)
                continue;

            above.Transform.position += shift;
            above.SaveTransform();
        }
    }

    private Vector3 GetDir(StackingSlotIOConf conf) =>
        SlotAxis.Direction((int)conf.stackDirection, ContainerOf(conf), conf.customStackDirection);

    private Vector3 TopOf(StackingSlotIOConf conf)
    {
        var container = ContainerOf(conf);
        var direction = GetDir(conf);
        if (container.ChildCount == 0)
            return container.position;

        var last = container.GetChild(container.ChildCount - 1);
        return BoundsOf(last).center + Growth(last, direction);
    }
}
