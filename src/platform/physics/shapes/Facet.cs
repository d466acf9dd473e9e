/*
 * A world-space triangle that answers rays through Intersect and the solver's convex tests through
 * its bounds, support point and centre. The order of the corners decides which side is the front.
 */
using Jitter2.LinearMath;

namespace Lumwick.Platform;

/// <summary>A triangle of a mesh collider, in world space.</summary>
internal readonly record struct Facet(Vector3 A, Vector3 B, Vector3 C) : IConvex
{
    public Bounds Bounds => Bounds.FromMinMax(Vector3.Min(A, Vector3.Min(B, C)), Vector3.Max(A, Vector3.Max(B, C)));

    /// <summary>Where a ray meets the front face, and the weights of <see cref="B"/> and <see cref="C"/> there.</summary>
    public bool Intersect(in Ray ray, out float distance, out Vector3 normal, out Vector2 weights)
    {
        var (toB, toC, toOrigin) = (B - A, C - A, ray.Origin - A);
        normal = Vector3.Cross(toB, toC);
        var facing = -Vector3.Dot(ray.Direction, normal);
        var swept = Vector3.Cross(toOrigin, ray.Direction);
        weights = new Vector2(Vector3.Dot(toC, swept), -Vector3.Dot(toB, swept)) / facing;
        // For A (0, 0, 0), B (1, 0, 0), C (0, 1, 0) and a ray from (0.25, 0.5, 2) along -z, the
        // distance is 2 and the weights are (0.25, 0.5).
        distance = Vector3.Dot(toOrigin, normal) / facing;
        normal /= normal.Magnitude;
        // A parallel ray or a triangle without area divides by zero above; the facing test rejects
        // it here, and the out values then mean nothing.
        return facing > 0 && distance >= 0 && weights is { x: >= 0, y: >= 0 } && weights.x + weights.y <= 1;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var toward = direction.ToScene();
        var best = Vector3.Dot(A, toward) > Vector3.Dot(B, toward) ? A : B;
        result = (Vector3.Dot(best, toward) > Vector3.Dot(C, toward) ? best : C).ToSolver();
    }

    public void GetCenter(out JVector point) => point = ((A + B + C) / 3).ToSolver();
}
