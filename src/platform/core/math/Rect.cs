/*
 * Keeps a corner and a size in four fields and computes the upper edges, the corners and the
 * centre from them when they are read, so there is no second copy to keep in step. The edge
 * setters resize the rectangle, while position and center move it at its present size. Negative
 * sizes are accepted and not reordered; Contains then finds no point inside.
 */
namespace Lumwick.Platform;

/// <summary>An axis-aligned rectangle given by its lowest corner and its size.</summary>
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float x = x;
    public float y = y;
    public float width = width;
    public float height = height;

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect Zero => default;

    public Vector2 position
    {
        readonly get => new(x, y);
        set => (x, y) = (value.x, value.y);
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        set => (width, height) = (value.x, value.y);
    }

    public float XMin
    {
        readonly get => x;
        // The right side is evaluated before either field is written, so XMax still uses the old x
        // and the upper edge stays put. With x 2 and width 5, setting 4 gives x 4 and width 3.
        set => (x, width) = (value, XMax - value);
    }

    public float YMin
    {
        readonly get => y;
        set => (y, height) = (value, YMax - value);
    }

    public float XMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2 Min
    {
        readonly get => position;
        set => (XMin, YMin) = (value.x, value.y);
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set => (XMax, YMax) = (value.x, value.y);
    }

    public Vector2 center
    {
        readonly get => position + size / 2;
        set => position = value - size / 2;
    }

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The lower edges count as inside, the upper ones don't.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= x && point.x < XMax && point.y >= y && point.y < YMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge don't overlap: 0 to 2
    /// and 2 to 4 give false on that axis.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > x && other.x < XMax && other.YMax > y && other.y < YMax;

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !(left == right);

    /// <summary>
    /// Compares exactly, and == uses this too, so there is no rounding tolerance here as there is
    /// in the == of Vector2.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() =>
        FormattableString.Invariant($"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
