namespace Lumwick.Platform;

/// <summary>How a renderer list orders what has the same sorting layer, sorting order and render queue.</summary>
public enum DepthOrder
{
    None,
    FrontToBack,
    BackToFront,
}

/// <summary>Which of the visible renderers a list draws, with which passes and in which order.</summary>
public readonly record struct RendererListDescription(CullingResults Culling)
{
    private static readonly string[] DefaultTags = [ShaderPass.DefaultTag];

    /// <summary>Every pass with one of these tags is drawn.</summary>
    public string[] PassTags { get; init; } = DefaultTags;

    public int FirstQueue { get; init; }

    public int LastQueue { get; init; } = RenderQueue.Last;

    public int LayerMask { get; init; } = ~0;

    public uint RenderingLayerMask { get; init; } = uint.MaxValue;

    public DepthOrder Order { get; init; }

    /// <summary>When not none, the order instead of <see cref="Order"/>.</summary>
    public SortingCriteria Sorting { get; init; }

    public PerObjectData PerObjectData { get; init; }

    /// <summary>Renderers farther in front of the camera than this are left out.</summary>
    public float MaximumDepth { get; init; } = float.PositiveInfinity;

    /// <summary>Drawn in place of each chosen material.</summary>
    public Material? OverrideMaterial { get; init; }

    /// <summary>Drawn in place of each chosen material's shader, with that material's values.</summary>
    public Shader? OverrideShader { get; init; }

    /// <summary>The pass of the overriding material or shader.</summary>
    public int OverridePass { get; init; }

    public RenderStateOverride State { get; init; }

    public static RendererListDescription Opaque(CullingResults culling) =>
        new(culling) { LastQueue = RenderQueue.LastOpaque, Order = DepthOrder.FrontToBack };

    public static RendererListDescription Transparent(CullingResults culling) =>
        new(culling) { FirstQueue = RenderQueue.LastOpaque + 1, Order = DepthOrder.BackToFront };
}
