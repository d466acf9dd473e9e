using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lumwick.Platform;

/// <summary>The solver's tests between two convex shapes that are both given in world space.</summary>
internal static class Convex
{
    public static bool Overlap<TFirst, TSecond>(in TFirst first, in TSecond second)
        where TFirst : IConvex where TSecond : IConvex =>
        first.Bounds.Intersects(second.Bounds) && NarrowPhase.Overlap(first, second, JQuaternion.Identity, JVector.Zero);

    public static Vector3 ClosestPoint<T>(in T shape, Vector3 point) where T : IConvex =>
        NarrowPhase.Distance(
            shape, Solid.Sphere(point, 0), JQuaternion.Identity, JVector.Zero, out var closest, out _, out _, out _)
            ? closest.ToScene()
            : point;

    /// <summary>
    /// Moves a solid along a unit direction until it meets the target. One that overlaps at the start hits at distance 0.
    /// </summary>
    public static bool Sweep<T>(in T target, in Solid moving, Vector3 direction, out RaycastHit hit) where T : IConvex
    {
        var found = NarrowPhase.Sweep(
            target, moving, JQuaternion.Identity, JVector.Zero, direction.ToSolver(), out var point,
            out _, out var normal, out var distance);

        hit = distance > 0
            ? new() { Point = point.ToScene(), Normal = normal.ToScene(), Distance = distance }
            : new() { Point = moving.Center, Normal = -direction };
        return found;
    }
}
