namespace Lumwick.Orvu.SimWorld;

/// <summary>The ordinary slot: a dropped child glides to the container and hangs under it.</summary>
[UnionMember<ISlotIOConf>(0)]
public class BasicSlotIOConf : SlotIOConfBase<BasicSlotIOController>, ISlotIOConfTransform, ISlotIOMaxChildCount
{
    [Slot(20)] public int maxChildCount = -1;
    [Slot(21)] public Transform? transform;

    /// <summary>No drop aims at the slot; only code puts children into it.</summary>
    [Slot(22)] public bool disableCollision;

    /// <summary>When set, only a hit on this collider aims at the slot.</summary>
    [Slot(23)] public Collider? customCollider;
    [Slot(24)] public bool useChildColliderToAttach;

    public Transform? ContainerTransform => transform;

    public int MaxChildCount => maxChildCount;

    public override bool AlsoRemoveChildrenOnDestroy => true;

    public override bool UseChildColliderToAttach => useChildColliderToAttach;

    internal SlotDropTarget DropTarget => new(customCollider, transform);

    public override BasicSlotIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the basic slots of an entity.</summary>
public class BasicSlotIOController : SlotIOControllerBase<BasicSlotIOConf>
{
    public BasicSlotIOController(SWEntity entity)
        : base(entity)
    {
        foreach (var conf in Confs.Where(conf => !conf.disableCollision))
            conf.DropTarget.Collider.AddEntityRef(entity);
    }

    public override bool IsReadOnly(BasicSlotIOConf conf) => false;

    public override bool IsCurrentSlot(BasicSlotIOConf conf, RaycastHit hit) =>
        !conf.disableCollision && conf.DropTarget.IsHit(hit, _ent);

    public override ResultWithOptionTask<bool> TryPlaceEntity(BasicSlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(true, MoveToPositionAndAddChild(conf, childEnt, ContainerOf(conf).position));
}
