namespace Lumwick.Orvu.MathLib;

/// <summary>Where points and segments lie against a sphere.</summary>
public static class SphereMath
{
    /// <summary>1 inside, -1 outside, 0 on the sphere or for NaN.</summary>
    public static int PositionTest(Vector3 point, Vector3 sphereCenter, float radius)
    {
        var distance = Vector3.Distance(point, sphereCenter);
        return distance < radius ? 1 : distance > radius ? -1 : 0;
    }

    /// <summary>
    /// The point where the segment from A to B crosses the sphere. A segment that has no end strictly inside and the other
    /// strictly outside gets a warning and the zero vector.
    /// </summary>
    public static Vector3 GetIntersectionPoint(Vector3 pointA, Vector3 pointB, Vector3 sphereCenter, float radius)
    {
        if (PositionTest(pointA, sphereCenter, radius) * PositionTest(pointB, sphereCenter, radius) >= 0)
        {
            EngineLog.Warning("线段两点均在球内或球外，无交点！");
            return Vector3.Zero;
        }

        var (a, b, c, r) = (pointA, pointB, sphereCenter, radius);
        Vector3 first, second;
        if (!Scalar.Approximately(a.x, b.x))
        {
            var (u, v) = ((b.y - a.y) / (b.x - a.x), (b.z - a.z) / (b.x - a.x));
            var (e, f) = (a.y - a.x * u, a.z - a.x * v);
            var (x1, x2) = Roots(
                1 + u * u + v * v, 2 * u * (e - c.y) + 2 * v * (f - c.z) - 2 * c.x,
                c.x * c.x + (e - c.y) * (e - c.y) + (f - c.z) * (f - c.z) - r * r);
            (first, second) = (new Vector3(x1, e + u * x1, f + v * x1), new Vector3(x2, e + u * x2, f + v * x2));
        }
        else if (!Scalar.Approximately(a.y, b.y))
        {
            var s = (b.z - a.z) / (b.y - a.y);
            var f = b.z - b.y * s;
            var (y1, y2) = Roots(
                1 + s * s, 2 * s * (f - c.z) - 2 * c.y, (a.x - c.x) * (a.x - c.x) + c.y * c.y + (f - c.z) * (f - c.z) - r * r);
            (first, second) = (new Vector3(a.x, y1, f + s * y1), new Vector3(a.x, y2, f + s * y2));
        }
        else if (!Scalar.Approximately(a.z, b.z))
        {
            var h = MathF.Sqrt(r * r - (a.x - c.x) * (a.x - c.x) - (a.y - c.y) * (a.y - c.y));
            (first, second) = (new Vector3(a.x, a.y, c.z + h), new Vector3(a.x, a.y, c.z - h));
        }
        else
        {
            (first, second) = (Vector3.Zero, Vector3.Zero);
        }

        return Vector3.Dot(a - first, b - first) < 0 ? first : second;
    }

    /// <summary>The two roots of a·t² + b·t + c, the one with +√ first.</summary>
    private static (float Plus, float Minus) Roots(float a, float b, float c)
    {
        var root = MathF.Sqrt(b * b - 4 * a * c);
        return ((root - b) / (2 * a), (-b - root) / (2 * a));
    }
}
