namespace Tarnel;

/// <summary>
/// Rectangles of a 0 .. 1 space whose y points down, read out with y pointing up: comparison, corners, bounds and merging.
/// </summary>
public static class RectExtension
{
    public static RectCompareResult Compare(this Rect r0, Rect r1)
    {
        var dx = r1.x - r0.x;
        var dy = r1.y - r0.y;
        var bx = r0.x + r0.width - (r1.x + r1.width);
        var by = r0.y + r0.height - (r1.y + r1.height);
        if (dx > 0 && dy > 0 && bx > 0 && by > 0)
            return RectCompareResult.Contain;

        if (dx < 0 && dy < 0 && bx < 0 && by < 0)
            return RectCompareResult.Becontained;

        var width = MathF.Max(r0.width, r1.width);
        var height = MathF.Max(r0.height, r1.height);
        return MathF.Abs(by) > height || MathF.Abs(dx) > width || MathF.Abs(bx) > width || MathF.Abs(dy) > height
            ? RectCompareResult.Separation
            : RectCompareResult.Intersect;
    }

    /// <summary>The rectangle divided by a size, each part multiplied by the reciprocal.</summary>
    public static Rect Normalized(this Rect lhs, float width, float height)
    {
        var (inverseWidth, inverseHeight) = (1 / width, 1 / height);
        return new Rect(lhs.x * inverseWidth, lhs.y * inverseHeight, lhs.width * inverseWidth, lhs.height * inverseHeight);
    }

    /// <summary>
    /// Writes the corners bottom-left, top-left, top-right, bottom-right from <paramref name="bufferIndex"/> on.
    /// </summary>
    public static void GetCorners(this Rect rect, Span<Vector2> buffer, int bufferIndex = 0)
    {
        if (bufferIndex < 0 || buffer.Length - bufferIndex < 4)
            throw new IndexOutOfRangeException();

        var bottom = 1 - rect.y - rect.height;
        var top = 1 - rect.y;
        buffer[bufferIndex] = new Vector2(rect.x, bottom);
        buffer[bufferIndex + 1] = new Vector2(rect.x, top);
        buffer[bufferIndex + 2] = new Vector2(rect.x + rect.width, top);
        buffer[bufferIndex + 3] = new Vector2(rect.x + rect.width, bottom);
    }

    public static void GetMinMax(this Rect rect, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(rect.x, 1 - rect.y - rect.height);
        max = new Vector2(rect.x + rect.width, 1 - rect.y);
    }

    /// <summary>The inverse of <see cref="GetMinMax"/>.</summary>
    public static void SetMinMax(this ref Rect rect, Vector2 min, Vector2 max) =>
        rect = new Rect(min.x, 1 - max.y, max.x - min.x, max.y - min.y);

    /// <summary>The union, with y read as the top edge and y − height as the bottom.</summary>
    public static Rect Merge(this Rect lhs, Rect rhs)
    {
        var x = MathF.Min(lhs.x, rhs.x);
        var y = MathF.Max(lhs.y, rhs.y);
        var right = MathF.Max(lhs.x + lhs.width, rhs.x + rhs.width);
        var bottom = MathF.Min(lhs.y - lhs.height, rhs.y - rhs.height);
        return new Rect(x, y, right - x, y - bottom);
    }
}
