namespace Tarnel.Math;

/// <summary>A line segment in space from A to B, with the length constraint of position-based bodies.</summary>
public struct Segment(Vector3 point0, Vector3 point1)
{
    private const float InLineDistance = 0.001f;

    public Vector3 A = point0;
    public Vector3 B = point1;

    public readonly Vector3 Center => (A + B) / 2;

    /// <summary>Setting it moves B along the segment; a degenerate segment collapses onto A.</summary>
    public float Length
    {
        readonly get => (B - A).Magnitude;
        set => B = A + (B - A).Normalized * value;
    }

    public void ToLength(float length) => ToLength(length, 1, 0, 0, 1);

    public void ToLength(float length, float weight0, float weight1) => ToLength(length, weight0, weight1, 0, 1);

    /// <summary>Moves the ends towards the length, each by its inverse-mass weight, softened by the compliance alpha.</summary>
    public void ToLength(float length, float weight0, float weight1, float alpha, float deltaTime)
    {
        var difference = B - A;
        var current = difference.Magnitude;
        if (current <= float.Epsilon)
            return;

        var weight = weight0 + weight1 + alpha / (deltaTime * deltaTime);
        if (weight <= float.Epsilon)
            return;

        var k = (current - length) / weight / current;
        A += difference * k * weight0;
        B -= difference * k * weight1;
    }

    /// <summary>The foot of the point on the infinite line.</summary>
    public readonly Vector3 GetPointOnLine(Vector3 p) => A + (B - A) * Parameter(p);

    public readonly Vector3 GetPointOnSegment(Vector3 p) => A + (B - A) * Scalar.Clamp01(Parameter(p));

    public readonly float GetDistanceToLine(Vector3 p) => (p - GetPointOnLine(p)).Magnitude;

    public readonly bool InLine(Vector3 p)
    {
        var d = B - A;
        return Vector3.Cross(A - p, d).Magnitude / d.Magnitude < InLineDistance;
    }

    /// <summary>On the line and strictly between the ends.</summary>
    public readonly bool InSegment(Vector3 p)
    {
        var d = B - A;
        var along = Vector3.Dot(p - A, d);
        return InLine(p) && along > 0 && along < Vector3.Dot(d, d);
    }

    /// <summary>Whether two points lie on the same side of the segment's line, in the plane that they span with it.</summary>
    public readonly bool SameSide(Vector3 p0, Vector3 p1)
    {
        var d = B - A;
        return Vector3.Dot(Vector3.Cross(p0 - A, d), Vector3.Cross(p1 - A, d)) >= 0;
    }

    /// <summary>Where the point's foot lies along A to B; 0, at A, for a segment of no length.</summary>
    private readonly float Parameter(Vector3 p)
    {
        var d = B - A;
        var length = Vector3.Dot(d, d);
        return length == 0 ? 0 : Vector3.Dot(p - A, d) / length;
    }
}
