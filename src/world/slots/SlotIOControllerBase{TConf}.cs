/*
 * Narrows the untyped slot operations to one conf type: each override that takes an ISlotIOConf
 * checks it with EnsureConf and passes it to the TConf overload. The interfaces that the conf
 * implements then pick between the shared container or limit logic and a hook. A needed hook that
 * is not overridden throws only when a call reaches it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// The base of a slot kind. A kind without a container supplies the hooks named "NoTransform" and "NonTransformWay", and one
/// without a child limit its own full check.
/// </summary>
public abstract class SlotIOControllerBase<TConf>(SWEntity entity) : SlotIOControllerBase(entity)
    where TConf : class, ISlotIOConf
{
    /// <summary>The owner's slots of this kind.</summary>
    protected IEnumerable<TConf> Confs => SlotGroupConf.Of(_ent).Select(slot => slot?.ioConf).OfType<TConf>();

    public override bool IsReadOnly(ISlotIOConf conf) => IsReadOnly(EnsureConf(conf));

    public abstract bool IsReadOnly(TConf conf);

    public override IEnumerable<SWEntity?> GetEntities(ISlotIOConf conf) => GetEntities(EnsureConf(conf));

    /// <summary>
    /// ContainerOf falls back to the owner's transform, so the filter keeps the owner from being
    /// listed as its own child. The filter runs during enumeration, so copy the result before
    /// changing the slot.
    /// </summary>
    public virtual IEnumerable<SWEntity?> GetEntities(TConf conf) => conf is ISlotIOConfTransform contained
        ? new TransformEntityEnumerable(ContainerOf(contained)).Where(child => child != _ent)
        : GetEntitiesNonTransformWay(conf);

    public override ResultWithOptionTask<bool> TryPlaceEntity(ISlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        TryPlaceEntity(EnsureConf(conf), childEnt, ray, hit);

    public abstract ResultWithOptionTask<bool> TryPlaceEntity(TConf conf, SWEntity childEnt, Ray ray, RaycastHit hit);

    public override bool TryRejectEntity(ISlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        TryRejectEntity(EnsureConf(conf), childEnt, ray, hit);

    /// <summary>
    /// EntityPlacementController asks this only after the reject filter and condition both matched,
    /// so true leaves the decision to them.
    /// </summary>
    public virtual bool TryRejectEntity(TConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) => true;

    public override bool IsCurrentSlot(ISlotIOConf conf, RaycastHit hit) => IsCurrentSlot(EnsureConf(conf), hit);

    public abstract bool IsCurrentSlot(TConf conf, RaycastHit hit);

    /// <summary>
    /// The child is ignored: fullness depends on the slot alone.
    /// </summary>
    public override bool CheckIsFull(ISlotIOConf conf, SWEntity childEnt) => CheckIsFull(EnsureConf(conf));

    /// <summary>
    /// With a limit of 3, a third held item makes the slot full, and null items count too. A limit
    /// of 0 returns false without enumerating.
    /// </summary>
    public bool CheckIsFull(TConf conf) => conf is ISlotIOMaxChildCount { MaxChildCount: var limit }
        ? limit >= 1 && GetEntities(conf).Count() >= limit
        : CheckIsFullNoMaxChildCount(conf);

    /// <summary>
    /// A null conf fails the cast too, and is reported as missing.
    /// </summary>
    protected static TConf EnsureConf(ISlotIOConf? conf) => conf as TConf ?? throw new InvalidOperationException(
        $"A slot's conf is {conf?.GetType().Name ?? "missing"}, where its controller serves {typeof(TConf).Name}.");

    protected virtual IEnumerable<SWEntity?> GetEntitiesNonTransformWay(TConf conf) =>
        throw MissingHook($"{nameof(GetEntities)} or {nameof(GetEntitiesNonTransformWay)}");

    protected virtual bool CheckIsFullNoMaxChildCount(TConf conf) => throw MissingHook(nameof(CheckIsFullNoMaxChildCount));

    protected override void OnAddChildNoTransform(ISlotIOConf conf, SWEntity childEnt, ResetTransformPolicy policy) =>
        OnAddChildNoTransform(EnsureConf(conf), childEnt, policy);

    protected virtual void OnAddChildNoTransform(TConf conf, SWEntity childEnt, ResetTransformPolicy policy) =>
        throw MissingHook(nameof(OnAddChildNoTransform));

    protected override void OnRemoveChildNoTransform(ISlotIOConf conf, SWEntity childEnt) =>
        OnRemoveChildNoTransform(EnsureConf(conf), childEnt);

    protected virtual void OnRemoveChildNoTransform(TConf conf, SWEntity childEnt) =>
        throw MissingHook(nameof(OnRemoveChildNoTransform));
}
