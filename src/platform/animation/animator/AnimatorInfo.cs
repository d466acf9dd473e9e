namespace Lumwick.Platform;

/// <summary>A state as it plays on a layer.</summary>
/// <param name="FullPathHash">The hash of the layer's name, a dot and the state's name.</param>
/// <param name="ShortNameHash">The hash of the state's name.</param>
/// <param name="NormalizedTime">How far it has played, in passes.</param>
/// <param name="Length">The seconds of one pass.</param>
public readonly record struct AnimatorStateInfo(int FullPathHash, int ShortNameHash, float NormalizedTime, float Length);

/// <summary>A clip that plays on a layer, and how much of the layer's pose it makes.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip Clip, float Weight);

/// <summary>When an animator plays while nothing of its figure is on screen.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,

    /// <summary>Time and events go on, but the figure is not posed.</summary>
    CullUpdateTransforms,

    /// <summary>It stands still until some renderer of its figure is seen again.</summary>
    CullCompletely,
}
