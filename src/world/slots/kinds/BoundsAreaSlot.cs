namespace Lumwick.Orvu.SimWorld;

/// <summary>A slot that puts a dropped child into, or onto, the region of a box or sphere collider.</summary>
[UnionMember<ISlotIOConf>(1)]
public class BoundsAreaIOConf : SlotIOConfBase<BoundsAreaIOController>, ISlotIOConfTransform, ISlotIOMaxChildCount
{
    [Slot(20)] public int maxChildCount = -1;
    [Slot(21)] public Transform? transform;
    [Slot(222)] public Method method;

    /// <summary>The region, and what a drop must hit.</summary>
    [Slot(22)] public Collider? boundsCollider;

    /// <summary>Whether <see cref="randomBounds"/> takes the place of the region for a random placement.</summary>
    [Slot(23)] public bool customRandomBounds;
    [Slot(24)] public Collider? randomBounds;

    /// <summary>Shifts the place along each axis, in half-sizes of the region.</summary>
    [Slot(25)] public Vector3 placementOffsetPct;
    [Slot(26)] public bool useChildColliderToAttach;

    /// <summary>Where in the region a child goes.</summary>
    public enum Method
    {
        /// <summary>Against the far wall, and wholly inside.</summary>
        InsideBounds,

        /// <summary>On the surface where the ray enters.</summary>
        OutsideBounds,

        /// <summary>With its pivot where the ray enters.</summary>
        AtEntryPoint,

        /// <summary>Anywhere in the region's world box.</summary>
        RandomInsideBounds,
    }

    public Transform? ContainerTransform => transform;

    public int MaxChildCount => maxChildCount;

    /// <summary>Never resets the position: the child stays where it was put.</summary>
    public override ResetTransformPolicy ResetPolicyOnPlaced => base.ResetPolicyOnPlaced & ~ResetTransformPolicy.Position;

    public override bool AlsoRemoveChildrenOnDestroy => true;

    public override bool UseChildColliderToAttach => useChildColliderToAttach;

    public bool IsMethodRandom => method == Method.RandomInsideBounds;

    internal Collider? Region => (IsMethodRandom && customRandomBounds ? randomBounds : boundsCollider).IfAlive();

    public override BoundsAreaIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the bounds-area slots of an entity.</summary>
public class BoundsAreaIOController : SlotIOControllerBase<BoundsAreaIOConf>
{
    public BoundsAreaIOController(SWEntity entity)
        : base(entity)
    {
        foreach (var conf in Confs)
        {
            Claim(conf.boundsCollider);
            if (conf.customRandomBounds)
                Claim(conf.randomBounds);
        }
    }

    /// <summary>
    /// The centre nearest to the desired one at which a box lies inside another. One too large keeps to the low side.
    /// </summary>
    public static Vector3 FitBoundsInside(Bounds from, Bounds to, Vector3 desired) =>
        Vector3.Max(Vector3.Min(desired - from.Extents, to.Max - from.size), to.Min) + from.Extents;

    public override bool IsReadOnly(BoundsAreaIOConf conf) => false;

    public override bool IsCurrentSlot(BoundsAreaIOConf conf, RaycastHit hit) =>
        conf.Region is { } region && hit.Collider == region;

    public override ResultWithOptionTask<bool> TryPlaceEntity(
        BoundsAreaIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(true, MoveToPositionAndAddChild(conf, childEnt, TargetOf(conf, childEnt, ray, hit)));

    /// <summary>
    /// Where the ray meets the region's near or far wall. A ray that misses it counts as having met it at the hit.
    /// </summary>
    private static (Vector3 Point, Vector3 Normal) Meet(Collider region, bool farWall, Ray ray, RaycastHit hit)
    {
        RaycastUtil.IntersectInfo info;
        var meets = region switch
        {
            BoxCollider box => RaycastUtil.TryIntersectBox(ray, box, out info),
            SphereCollider sphere => RaycastUtil.TryIntersectSphere(ray, sphere, out info),
            _ => throw new NotSupportedException($"不支持的碰撞体类型:{region.GetType().Name}"),
        };
        if (!meets)
            return (hit.Point, hit.Normal);

        return farWall ? (info.Far, info.FarNormal) : (info.Near, info.NearNormal);
    }

    /// <summary>A child without a collider counts as a point.</summary>
    private static Vector3 FitInside(SWEntity childEnt, Bounds area, Vector3 desired)
    {
        var child = BoundsOf(childEnt.Transform);
        return FitBoundsInside(child, area, desired) - (child.center - childEnt.Transform.position);
    }

    private Vector3 TargetOf(BoundsAreaIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit)
    {
        var region = conf.Region
            ?? throw new InvalidOperationException($"A bounds-area slot of {_ent} has no collider for its region.");
        var area = region.Bounds;
        if (conf.IsMethodRandom)
            return SharedRandom.Range(area.Min, area.Max);

        var isInside = conf.method == BoundsAreaIOConf.Method.InsideBounds;
        var (point, normal) = Meet(region, farWall: isInside, ray, hit);
        var desired = point + Vector3.Scale(area.Extents, conf.placementOffsetPct);
        if (conf.method != BoundsAreaIOConf.Method.AtEntryPoint)
            desired += normal * childEnt.GetPlaceOffset(normal);

        return isInside ? FitInside(childEnt, area, desired) : desired;
    }

    private void Claim(Collider? collider) => collider.IfAlive()?.Node.GetOrAddComponent<SWEntityRef>().refEntity = _ent;
}
