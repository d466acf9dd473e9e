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

    /// <summary>Null when the slot is hit through its owner's collider.</summary>
    internal Collider? OwnCollider => customCollider.IfAlive() ?? transform.IfAlive()?.GetComponent<Collider>();

    public override BasicSlotIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the basic slots of an entity.</summary>
public class BasicSlotIOController : SlotIOControllerBase<BasicSlotIOConf>
{
    public BasicSlotIOController(SWEntity entity)
        : base(entity)
    {
        foreach (var slot in SlotGroupConf.Of(entity))
        {
            if (slot?.ioConf is BasicSlotIOConf { disableCollision: false } basic)
                basic.OwnCollider.AddEntityRef(entity);
        }
    }

    public override bool IsReadOnly(BasicSlotIOConf conf) => false;

    public override bool IsCurrentSlot(BasicSlotIOConf conf, RaycastHit hit)
    {
        if (conf.disableCollision)
            return false;

        return conf.OwnCollider is { } own ? hit.Collider == own : hit.Transform == _ent.Transform;
    }

    public override ResultWithOptionTask<bool> TryPlaceEntity(BasicSlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(true, MoveToPositionAndAddChild(conf, childEnt, ContainerOf(conf).position));
}
