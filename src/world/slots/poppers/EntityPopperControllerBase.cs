namespace Lumwick.Orvu.SimWorld;

/// <summary>Serves all poppers of one kind on an entity.</summary>
public abstract class EntityPopperControllerBase : EntityControllerBase
{
    protected EntityPopperControllerBase(SWEntity entity)
        : base(entity) => SlotGroupConf.Of(entity);

    /// <summary>Plays the effect for an entity that is about to leave the slot.</summary>
    public abstract bool Pop(IEntityPopperConf? conf, SWEntity entity);

    public bool Pop(int slotIndex, SWEntity entity) => Pop(GetPopperConf(slotIndex), entity);

    protected SlotConf?[]? GetSlots() => _ent.GetSection<SlotGroupConf>()?.slots;

    protected IEntityPopperConf? GetPopperConf(int slotIndex) => SlotGroupConf.At(_ent, slotIndex)?.popper;
}
