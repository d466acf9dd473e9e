namespace Lumwick.Platform.UI;

/// <summary>Where content sits in a rectangle that is larger than it.</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Space kept free inside the edges of a rectangle.</summary>
public struct Insets(float left, float right, float top, float bottom)
{
    public float Left = left;
    public float Right = right;
    public float Top = top;
    public float Bottom = bottom;

    internal readonly float Before(Axis axis) => axis == Axis.Horizontal ? Left : Top;

    internal readonly float Total(Axis axis) => axis == Axis.Horizontal ? Left + Right : Top + Bottom;
}

internal static class AlignmentExtensions
{
    private const int PlacesPerRow = 3;

    /// <summary>The share of the spare room that lies left of, or above, the content.</summary>
    public static float Share(this Alignment alignment, Axis axis) =>
        (axis == Axis.Horizontal ? (int)alignment % PlacesPerRow : (int)alignment / PlacesPerRow) / 2f;
}
