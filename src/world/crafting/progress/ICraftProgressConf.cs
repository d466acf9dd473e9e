namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes a craft take time. A running progress is not saved.</summary>
public interface ICraftProgressConf : ICreateEntityController, IUnion<ICraftProgressConf>
{
    /// <summary>Seconds, for a result that carries no craft time. Those of composite recipes always carry one.</summary>
    float FallbackCraftTime { get; }

    /// <summary>While this progress runs, the entity refuses every craft.</summary>
    bool ShareAllProgress { get; }
}

/// <inheritdoc/>
public interface ICraftProgressConf<TResult> : ICraftProgressConf;

/// <inheritdoc cref="ICraftProgressConf"/>
public interface ICraftProgressConf<TResult, TController> : ICraftProgressConf<TResult>, ICreateEntityController<TController>
    where TController : EntityControllerBase;

/// <summary>The progress of a composite workflow.</summary>
public interface ICompositeCraftProgressConf : ICraftProgressConf<CommonRecipeCraftResult>, IUnion<ICompositeCraftProgressConf>
{
    /// <summary>This union's own table of tags, not that of <see cref="ICraftProgressConf"/>.</summary>
    static new UnloadableUnionFormatter<ICompositeCraftProgressConf> Formatter
    {
        get => IUnion<ICompositeCraftProgressConf>.Formatter;
        set => IUnion<ICompositeCraftProgressConf>.Formatter = value;
    }
}

/// <summary>The authored form of what all kinds of progress share.</summary>
public abstract class CraftProgressConfBase<TResult, TController>
    : CreateEntityControllerBase<TController>, ICraftProgressConf<TResult, TController>
    where TController : EntityControllerBase
{
    [Slot(0)] public bool shareAllProgress;
    [Slot(1)] public float fallbackCraftTime;

    public virtual float FallbackCraftTime => fallbackCraftTime;

    public virtual bool ShareAllProgress => shareAllProgress;
}
