namespace Lumwick.Platform;

/// <summary>
/// What culling for one camera looks for; <see cref="Camera.TryGetCullingParameters"/> gives the starting values.
/// </summary>
public readonly record struct CullingParameters(Camera Camera)
{
    /// <summary>One bit for each layer whose renderers and lights are kept.</summary>
    public int CullingMask { get; init; } = ~0;

    /// <summary>How far from the camera shadow casters count, in units.</summary>
    public float ShadowDistance { get; init; } = float.MaxValue;

    /// <summary>The most lights kept, the first ones in order of enabling; negative for all of them.</summary>
    public int MaximumVisibleLights { get; init; } = -1;

    /// <summary>Whether the results collect the renderers that cast shadows.</summary>
    public bool ShadowCasters { get; init; } = true;
}
