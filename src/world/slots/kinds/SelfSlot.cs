/*
 * Presents an entity as the sole occupant of its own slot, so that code which lists occupants,
 * such as TryCollectOccupants, finds the owner there. The conf sets no filter or condition, and
 * the controller answers from a list made once at construction.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>A slot that holds its own entity, for whatever reads slots: conditions, messages and crafts.</summary>
[UnionMember<ISlotIOConf>(4), SlotCount(0)]
public class SelfSlotIOConf : EntityConfCreateController<SelfSlotIOController>, ISlotIOConf
{
    public ResetTransformPolicy ResetPolicyOnPlaced => ResetTransformPolicy.None;

    public string StateOnPlaced => EntityStates.Settle;

    public EntityFilterConf? Filter => null;

    /// <summary>
    /// The occupant is the owner itself, not a child to be removed along with it.
    /// </summary>
    public bool AlsoRemoveChildrenOnDestroy => false;

    public bool UseChildColliderToAttach => false;

    public IEntityCondition? AttachCondition => null;

    public IEntityCondition? DettachCondition => null;

    public EntityFilterConf? RejectFilter => null;

    public IEntityCondition? RejectCondition => null;

    public Type BaseControllerType => typeof(SlotIOControllerBase);

    public override SelfSlotIOController Create(SWEntity entity) => new(entity);
}

/// <summary>Serves the self slots of an entity.</summary>
public class SelfSlotIOController(SWEntity entity) : SlotIOControllerBase<SelfSlotIOConf>(entity)
{
    /// <summary>
    /// One list serves the self slots of the entity, whichever conf is asked about.
    /// </summary>
    private readonly IReadOnlyList<SWEntity> _self = [entity];

    public override bool IsReadOnly(SelfSlotIOConf conf) => true;

    public override bool IsCurrentSlot(SelfSlotIOConf conf, RaycastHit hit) => false;

    public override IEnumerable<SWEntity?> GetEntities(SelfSlotIOConf conf) => _self;

    /// <summary>
    /// Throws where the hovering and volume slots return false, so callers must first rule this
    /// slot out through IsReadOnly or IsCurrentSlot.
    /// </summary>
    public override ResultWithOptionTask<bool> TryPlaceEntity(SelfSlotIOConf conf, SWEntity childEnt, Ray ray, RaycastHit hit) =>
        throw new NotSupportedException($"The self slot of {_ent} takes no children.");
}
