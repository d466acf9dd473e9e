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

/// <summary>The base of a popper kind.</summary>
public abstract class EntityPopperControllerBase<T>(SWEntity entity) : EntityPopperControllerBase(entity)
    where T : class, IEntityPopperConf
{
    public override bool Pop(IEntityPopperConf? conf, SWEntity entity) => Pop(EnsureConf(conf), entity);

    public abstract bool Pop(T conf, SWEntity entity);

    protected static T EnsureConf(IEntityPopperConf? conf) => conf as T ?? throw new InvalidOperationException(
        $"A slot's popper is {conf?.GetType().Name ?? "missing"}, where its controller serves {typeof(T).Name}.");
}
