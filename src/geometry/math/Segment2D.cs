namespace Tarnel.Math;

/// <summary>A line segment in the plane from A to B, with the length constraint of 2D bodies and circle pushes.</summary>
public struct Segment2D(Vector2 point0, Vector2 point1)
{
    private const float Tolerance = 1e-6f;

    public Vector2 A = point0;
    public Vector2 B = point1;

    public readonly Vector2 Center => (A + B) / 2;

    public readonly Vector2 Vector => B - A;

    public readonly Vector2 Direction => (B - A).Normalized;

    public float Length
    {
        readonly get => (B - A).Magnitude;
        set => B = A + Direction * value;
    }

    public void ToLength(float length) => ToLength(length, 1, 0, 0, 1);

    public void ToLength(float length, float weight0, float weight1) => ToLength(length, weight0, weight1, 0, 1);

    public void ToLength(float length, float weight0, float weight1, float alpha, float deltaTime)
    {
        var difference = B - A;
        var current = difference.Magnitude;
        if (current < Tolerance || MathF.Abs(current - length) <= Tolerance)
            return;

        var weight = weight0 + weight1 + alpha / (deltaTime * deltaTime);
        if (weight <= Tolerance)
            return;

        var k = (current - length) / weight / current;
        A += difference * k * weight0;
        B -= difference * k * weight1;
    }

    public readonly bool IsSameSide(Vector2 p0, Vector2 p1)
    {
        var d = B - A;
        return Cross(p0 - A, d) * Cross(p1 - A, d) >= 0;
    }

    public readonly Vector2 GetPointOnSegment(Vector2 p) => ClosestOn(A, B, p);

    public readonly bool Intersection(Vector2 center, float radius) => Intersection(A, B, center, radius);

    /// <summary>Whether the circle reaches the segment from p1 to p2.</summary>
    public static bool Intersection(Vector2 p1, Vector2 p2, Vector2 center, float radius) =>
        radius >= (ClosestOn(p1, p2, center) - center).Magnitude;

    /// <summary>The mean push that moves a polyline out of the circles (x, y, radius) that overlap its segments.</summary>
    public static Vector2 Collide(Vector2[] points, IEnumerable<Vector3> circles)
    {
        var push = default(Push);
        for (var j = 0; j + 1 < points.Length; j++)
        {
            foreach (var circle in circles)
                push.Add(points[j], points[j + 1], circle);
        }

        return push.Mean;
    }

    /// <inheritdoc cref="Collide(Vector2[], IEnumerable{Vector3})"/>
    public static Vector2 Collide(NativeArray<Vector2> points, NativeArray<Vector3> circles)
    {
        var push = default(Push);
        for (var j = 0; j + 1 < points.Length; j++)
        {
            for (var k = 0; k < circles.Length; k++)
                push.Add(points[j], points[j + 1], circles[k]);
        }

        return push.Mean;
    }

    internal static float Cross(Vector2 u, Vector2 v) => u.x * v.y - u.y * v.x;

    internal static Vector2 ClosestOn(Vector2 p1, Vector2 p2, Vector2 p)
    {
        var d = p2 - p1;
        var length = Vector2.Dot(d, d);
        // A segment of no length is its first end.
        return length == 0 ? p1 : p1 + d * Scalar.Clamp01(Vector2.Dot(p - p1, d) / length);
    }

    private struct Push
    {
        private Vector2 _sum;
        private int _count;

        public readonly Vector2 Mean => _count == 0 ? Vector2.Zero : _sum / _count;

        public void Add(Vector2 from, Vector2 to, Vector3 circle)
        {
            Vector2 center = circle;
            var away = ClosestOn(from, to, center) - center;
            var distance = away.Magnitude;
            // A centre on the segment gives no direction to push in.
            if (circle.z <= distance || distance == 0)
                return;

            _count++;
            _sum += away * (circle.z - distance) / distance;
        }
    }
}
