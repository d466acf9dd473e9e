namespace Tarnel.Peel.Internal;

/// <summary>A segment of the peel module, with its crossings of a sphere.</summary>
internal struct Segment(Vector3 point0, Vector3 point1)
{
    internal const float ShortLength = 0.00001f;
    private const float OnLine = 0.001f;

    public Vector3 Point0 = point0;
    public Vector3 Point1 = point1;

    public readonly Vector3 Vector => Point1 - Point0;

    /// <summary>The unit direction; zero for a segment of no length.</summary>
    public readonly Vector3 Direction => Unit(Vector);

    /// <summary>The nearest point of the infinite line.</summary>
    public readonly Vector3 GetLinePoint(Vector3 point)
    {
        var direction = Direction;
        return Point0 + direction * Vector3.Dot(direction, point - Point0);
    }

    public readonly bool IsInLine(Vector3 point)
    {
        var d = Vector;
        return Vector3.Cross(Point0 - point, d).Magnitude / d.Magnitude < OnLine;
    }

    /// <summary>On the line and strictly between the ends.</summary>
    public readonly bool IsInSegment(Vector3 point)
    {
        var d = Vector;
        var along = Vector3.Dot(point - Point0, d);
        return IsInLine(point) && along > 0 && along < d.SqrMagnitude;
    }

    /// <summary>
    /// Where the infinite line enters and leaves the sphere; false, with both points the line's nearest, when it misses.
    /// </summary>
    public readonly bool GetLineCrossSphere(Vector3 center, float radius, out Vector3 crossPoint0, out Vector3 crossPoint1)
    {
        var c = GetLinePoint(center);
        var q = (c - center).SqrMagnitude;
        if (radius * radius >= q)
        {
            var h = MathF.Sqrt(radius * radius - q);
            var direction = Direction;
            (crossPoint0, crossPoint1) = (c - direction * h, c + direction * h);
            return true;
        }

        (crossPoint0, crossPoint1) = (c, c);
        return false;
    }

    /// <summary>How many of the line's two crossings of the sphere lie strictly inside the segment.</summary>
    public readonly int GetSegmentCrossSphere(Vector3 center, float radius, out Vector3 crossPoint0, out Vector3 crossPoint1)
    {
        if (!GetLineCrossSphere(center, radius, out var c0, out var c1))
        {
            (crossPoint0, crossPoint1) = (c0, c1);
            return 0;
        }

        var (in0, in1) = (IsInSegment(c0), IsInSegment(c1));
        crossPoint0 = in0 ? c0 : c1;
        crossPoint1 = c1;
        return (in0 ? 1 : 0) + (in1 ? 1 : 0);
    }

    internal static Vector3 Unit(Vector3 v) => v.Magnitude is var length and > ShortLength ? v / length : Vector3.Zero;
}
