using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>The transform tween clips that the timeline's tests and its benchmark play.</summary>
public static class TweenClips
{
    /// <summary>A clip that moves its object towards an end node, from a start node if one is named.</summary>
    public static Lumwick.Platform.TimelineClip Clip(
        double start, double duration, string end, double blendIn = 0, double blendOut = 0, string? from = null,
        TweenType type = TweenType.Linear, bool positionOnly = false) => new()
        {
            start = start,
            duration = duration,
            blendIn = blendIn,
            blendOut = blendOut,
            asset = new TransformTweenClip
            {
                endLocation = new(end),
                startLocation = from is null ? default : new(from),
                template = { tweenType = type, tweenScale = !positionOnly, tweenRotation = !positionOnly },
            },
        };
}
