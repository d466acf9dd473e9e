namespace Lumwick.Platform.UI;

/// <summary>Whether a canvas keeps its pixel size or follows the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="CanvasScaler.ScaleFactor"/> pixels on every screen.</summary>
    ConstantPixelSize,

    ScaleWithScreenSize,
}

/// <summary>How a canvas scales on a screen whose shape differs from the reference.</summary>
public enum ScreenMatchMode
{
    MatchWidthOrHeight,

    /// <summary>The canvas is never smaller than the reference.</summary>
    Expand,

    /// <summary>The canvas is never larger than the reference.</summary>
    Shrink,
}

/// <summary>Decides how many pixels a unit of the canvas on the same node covers.</summary>
public sealed class CanvasScaler : SceneBehaviour
{
    [Authored]
    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    [Authored]
    public float ScaleFactor { get; set; } = 1;

    [Authored]
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    [Authored]
    public ScreenMatchMode MatchMode { get; set; }

    /// <summary>From 0 (keep the reference width) to 1 (keep the reference height).</summary>
    [Authored]
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFor(Vector2 screenSize)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor;

        var ratio = screenSize / ReferenceResolution;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => Math.Min(ratio.x, ratio.y),
            ScreenMatchMode.Shrink => Math.Max(ratio.x, ratio.y),

            // Blended as logarithms, so that twice the width and half the height cancel out.
            _ => float.Exp2(Scalar.Lerp(MathF.Log2(ratio.x), MathF.Log2(ratio.y), MatchWidthOrHeight)),
        };
    }
}
