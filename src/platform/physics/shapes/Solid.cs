/*
 * Answers geometric queries on a box, sphere or capsule through one model: a box core, which may
 * shrink to a segment or a point, with a radius around it. The point and ray queries move their
 * input into the solid's own frame, clamp against the core there, and rotate the answer back to
 * world space. The support mapping does the same for a direction and converts to and from the
 * solver's vectors. Nothing is cached, so each query depends only on the four values.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lumwick.Platform;

/// <summary>
/// A box, sphere or capsule in world space: a box whose surface is pushed out by a radius. A capsule lies along its y axis.
/// </summary>
internal readonly record struct Solid(Vector3 Center, Quaternion Rotation, Vector3 HalfSize, float Radius) : IConvex
{
    /// <summary>False for NaN, a negative size and a point. Such a solid touches nothing.</summary>
    public bool IsValid =>
        Center.IsFinite() && Rotation.IsFinite() && HalfSize.IsFinite() && float.IsFinite(Radius)
        && HalfSize is { x: >= 0, y: >= 0, z: >= 0 } && Radius >= 0 && Radius + HalfSize.SqrMagnitude > 0;

    /// <summary>
    /// Sums the absolute world extents of the three rotated half axes, then doubles because the
    /// size is a full one. Half size (1, 2, 3) turned 90 degrees about z, with radius 0.5, gives
    /// size (5, 3, 7).
    /// </summary>
    public Bounds Bounds => new(
        Center,
        2 * ((Rotation * Vector3.Right).Abs() * HalfSize.x + (Rotation * Vector3.Up).Abs() * HalfSize.y
            + (Rotation * Vector3.Forward).Abs() * HalfSize.z + Vector3.One * Radius));

    public static Solid Sphere(Vector3 center, float radius) => new(center, Quaternion.Identity, Vector3.Zero, radius);

    /// <summary>
    /// Equal ends give no direction to rotate towards, so they keep the identity and yield a
    /// sphere. The radius extends beyond both ends: points 4 apart with radius 1 span 6.
    /// </summary>
    public static Solid Capsule(Vector3 first, Vector3 second, float radius) => new(
        (first + second) / 2,
        first == second ? Quaternion.Identity : Quaternion.FromToRotation(Vector3.Up, second - first),
        Vector3.Up * (Vector3.Distance(first, second) / 2),
        radius);

    public Vector3 ClosestPoint(Vector3 point)
    {
        var local = ToLocal(point);
        var core = Core(local);
        var outside = local - core;
        // A point inside comes back unchanged, which also keeps a zero magnitude out of the
        // division.
        return outside.Magnitude <= Radius ? point : Center + Rotation * (core + outside * (Radius / outside.Magnitude));
    }

    /// <summary>Where a ray enters. One that starts inside misses.</summary>
    public bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        // The direction is rotated but not normalised, so the distance counts in lengths of the
        // ray's direction.
        var (origin, direction) = (ToLocal(ray.Origin), Quaternion.Inverse(Rotation) * ray.Direction);
        distance = float.PositiveInfinity;
        normal = default;
        if ((origin - Core(origin)).SqrMagnitude <= Radius * Radius)
            return false;

        if (Radius == 0)
        {
            distance = EnterBox(origin, direction, out normal);
        }
        else
        {
            distance = EnterCapsule(origin, direction);
            var point = origin + direction * distance;
            normal = (point - Core(point)) / Radius;
        }

        normal = Rotation * normal;
        // After a miss the normal means nothing; only the returned flag tells.
        return float.IsFinite(distance);
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        var local = Quaternion.Inverse(Rotation) * direction.ToScene();
        var corner = new Vector3(
            float.CopySign(HalfSize.x, local.x), float.CopySign(HalfSize.y, local.y), float.CopySign(HalfSize.z, local.z));
        // A zero direction has no unit vector to push along, so it yields the bare corner.
        var length = local.Magnitude;
        result = (Center + Rotation * (length > 0 ? corner + local * (Radius / length) : corner)).ToSolver();
    }

    public void GetCenter(out JVector point) => point = Center.ToSolver();

    /// <summary>The first root of |origin + t direction| = radius that lies ahead, or infinity.</summary>
    private static float EnterBall(Vector3 origin, Vector3 direction, float radius)
    {
        var speed = direction.SqrMagnitude;
        var nearest = -Vector3.Dot(origin, direction) / speed;
        // Steps back from the closest approach by half the chord: from 5 away with radius 1 and
        // unit speed, 5 - 1 = 4. A ray that passes by takes the root of a negative number, and the
        // NaN fails the test below.
        var distance = nearest - MathF.Sqrt((radius * radius - (origin + direction * nearest).SqrMagnitude) / speed);
        return distance >= 0 ? distance : float.PositiveInfinity;
    }

    private Vector3 ToLocal(Vector3 point) => Quaternion.Inverse(Rotation) * (point - Center);

    private Vector3 Core(Vector3 local) => Vector3.Max(-HalfSize, Vector3.Min(HalfSize, local));

    private float EnterCapsule(Vector3 origin, Vector3 direction)
    {
        var side = EnterBall(origin with { y = 0 }, direction with { y = 0 }, Radius);
        // The side hit is on an endless cylinder and counts only between the end centres. An
        // infinite one fails this test too, leaving the end balls to decide.
        return MathF.Abs(origin.y + direction.y * side) <= HalfSize.y
            ? side
            : MathF.Min(EnterBall(origin - HalfSize, direction, Radius), EnterBall(origin + HalfSize, direction, Radius));
    }

    private float EnterBox(Vector3 origin, Vector3 direction, out Vector3 normal)
    {
        var (enter, exit) = (float.NegativeInfinity, float.PositiveInfinity);
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var side = float.CopySign(1, direction[axis]);
            var near = (-side * HalfSize[axis] - origin[axis]) / direction[axis];
            var far = (side * HalfSize[axis] - origin[axis]) / direction[axis];

            // Written as tests, so that the NaN of a ray that runs within a face changes nothing.
            if (far < exit)
                exit = far;

            // The last slab entered sets the distance and the normal; on a tie the earlier axis
            // keeps it.
            if (near > enter)
            {
                (enter, normal) = (near, default);
                normal[axis] = -side;
            }
        }

        return enter >= 0 && enter <= exit ? enter : float.PositiveInfinity;
    }
}

/// <summary>A convex shape in world space.</summary>
internal interface IConvex : ISupportMappable
{
    Bounds Bounds { get; }
}
