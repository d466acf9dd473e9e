namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A slot that shows the entity over which its own is being dragged. Of the shared rules only the filter counts.
/// </summary>
[UnionMember<ISlotIOConf>(2)]
public class HoveringEntityIOConf : SlotIOConfBase<HoveringEntityIOController>
{
    public override bool AlsoRemoveChildrenOnDestroy => false;

    public override bool UseChildColliderToAttach => false;

    public override HoveringEntityIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the hovering slots of an entity, which must have hover detection.</summary>
public class HoveringEntityIOController(SWEntity entity) : SlotIOControllerBase<HoveringEntityIOConf>(entity)
{
    private readonly SWEntity?[] _hoveringEntities = [null];
    private DragHoverDetectionController? _hdc;

    /// <summary>
    /// Always one element, which is null while nothing is hovered. Every call refreshes and returns the same array.
    /// </summary>
    public override IEnumerable<SWEntity?> GetEntities(HoveringEntityIOConf conf)
    {
        _hdc ??= _ent.GetController<DragHoverDetectionController>()
            ?? throw new NullReferenceException("无法找到DragHoverDetectionController");
        var hovered = SimWorldMan.EntityRegistry.GetEntity(_hdc.HoveringInstanceId);
        _hoveringEntities[0] = conf.Filter?.Filter(hovered) == false ? null : hovered;
        return _hoveringEntities;
    }

    public override bool IsReadOnly(HoveringEntityIOConf conf) => true;

    public override bool IsCurrentSlot(HoveringEntityIOConf conf, RaycastHit hit) => false;

    public override ResultWithOptionTask<bool> TryPlaceEntity(
        HoveringEntityIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        new(false);

    protected override bool CheckIsFullNoMaxChildCount(HoveringEntityIOConf conf) => false;
}
