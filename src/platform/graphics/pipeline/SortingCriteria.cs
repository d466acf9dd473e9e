namespace Lumwick.Platform;

/// <summary>
/// The keys by which a renderer list orders its draws, in this order of precedence; ties keep the order of enabling.
/// </summary>
[Flags]
public enum SortingCriteria
{
    None = 0,

    /// <summary>By sorting layer, then sorting order.</summary>
    SortingLayer = 1,
    RenderQueue = 2,
    BackToFront = 4,

    /// <summary>
    /// Front to back in steps of <see cref="RendererList.DepthStep"/> units, so that near neighbours may share state.
    /// </summary>
    QuantizedFrontToBack = 8,

    /// <summary>Draws of the same material next to each other where the keys before allow it.</summary>
    OptimizeStateChanges = 16,

    /// <summary>By the order of an interface canvas; other renderers count as order 0.</summary>
    CanvasOrder = 32,

    CommonTransparent = SortingLayer | RenderQueue | BackToFront | OptimizeStateChanges,
    CommonOpaque = SortingLayer | RenderQueue | QuantizedFrontToBack | OptimizeStateChanges | CanvasOrder,
}

/// <summary>What a draw of a renderer list hands its shaders beyond the material and the object's matrices.</summary>
[Flags]
public enum PerObjectData
{
    None = 0,
    LightProbe = 1,
    ReflectionProbes = 2,
    Lightmaps = 8,
    LightData = 16,

    /// <summary>"engine_ObjectMotion": from where the object is now in the world to where it was in the last frame.</summary>
    MotionVectors = 32,
    LightIndices = 64,
    OcclusionProbe = 256,
}
