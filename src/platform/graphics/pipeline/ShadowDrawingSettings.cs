namespace Lumwick.Platform;

/// <summary>How a shadow view projects: a distant light's views are orthographic, the others' perspective.</summary>
public enum ShadowProjectionType
{
    Perspective,
    Orthographic,
}

/// <summary>
/// Which shadow casters <see cref="RenderContext.DrawShadows"/> draws: those of one culling that throw a shadow of one of its
/// lights into the split's sphere, and with the rendering-layer test only those on the light's rendering layers.
/// </summary>
public readonly record struct ShadowDrawingSettings(CullingResults Culling, int LightIndex)
{
    /// <summary>The tag of the depth-only shader passes that draw a caster into a shadow map.</summary>
    public const string PassTag = "ShadowCaster";

    internal static readonly string[] PassTags = [PassTag];

    public ShadowProjectionType ProjectionType { get; init; }

    /// <summary>
    /// The split being drawn; without one, the casters within the light's range, or the shadow distance for a distant light.
    /// </summary>
    public ShadowSplitData? SplitData { get; init; }

    public bool UseRenderingLayerMaskTest { get; init; }
}
