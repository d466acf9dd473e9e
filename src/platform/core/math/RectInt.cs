/*
 * Describes a block of whole cells by its lowest cell and its size, and derives the edges from
 * those fields on reading. XMax and YMax lie one past the last cell, which is why the size is a
 * plain difference and neighbouring blocks can share an edge value without overlapping. It
 * converts implicitly to Rect where fractions are needed.
 */
namespace Lumwick.Platform;

/// <summary>A rectangle of grid cells or pixels.</summary>
public struct RectInt(int x, int y, int width, int height) : IEquatable<RectInt>
{
    public int x = x;
    public int y = y;
    public int width = width;
    public int height = height;

    public RectInt(Vector2Int position, Vector2Int size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static RectInt Zero => default;

    public Vector2Int position
    {
        readonly get => new(x, y);
        set => (x, y) = (value.x, value.y);
    }

    public Vector2Int size
    {
        readonly get => new(width, height);
        set => (width, height) = (value.x, value.y);
    }

    public int XMin
    {
        readonly get => x;
        set => (x, width) = (value, XMax - value);
    }

    public int YMin
    {
        readonly get => y;
        set => (y, height) = (value, YMax - value);
    }

    public int XMax
    {
        readonly get => x + width;
        // Moves the upper edge by resizing, with x fixed. A value below x leaves a negative width,
        // and Contains is then false for any point.
        set => width = value - x;
    }

    public int YMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2Int Min
    {
        readonly get => position;
        // Goes through the edge setters, so the upper corner stays where it was, whereas setting
        // position moves it along. With x 1 and width 4, a new Min.x of 3 leaves width 2.
        set => (XMin, YMin) = (value.x, value.y);
    }

    public Vector2Int Max
    {
        readonly get => new(XMax, YMax);
        set => (XMax, YMax) = (value.x, value.y);
    }

    /// <summary>
    /// Dividing by 2f keeps the half cell that integer division would drop: x 1 and width 3 give
    /// 2.5.
    /// </summary>
    public readonly Vector2 Center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// The maximum is exclusive: 0 to 3 gives width 3 and covers cells 0, 1 and 2.
    /// </summary>
    public static RectInt FromMinMax(int xMin, int yMin, int xMax, int yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The lower edges count as inside, the upper ones don't.</summary>
    public readonly bool Contains(Vector2Int point) => point.x >= x && point.x < XMax && point.y >= y && point.y < YMax;

    public readonly bool Overlaps(RectInt other) => other.XMax > x && other.x < XMax && other.YMax > y && other.y < YMax;

    public static implicit operator Rect(RectInt r) => new(r.x, r.y, r.width, r.height);

    public static bool operator ==(RectInt left, RectInt right) => left.Equals(right);

    public static bool operator !=(RectInt left, RectInt right) => !(left == right);

    public readonly bool Equals(RectInt other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => FormattableString.Invariant($"(x:{x}, y:{y}, width:{width}, height:{height})");
}
