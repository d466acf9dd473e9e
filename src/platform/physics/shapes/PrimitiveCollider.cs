/*
 * Reduces each box, sphere and capsule to one world-space Solid and answers queries with it.
 * Measure has the subclass's Describe build the solid from the node's transform, and the other
 * methods read that cached value, so IsValid or Bounds must be read first after a change. A solid
 * is a half size with a rounding radius: no radius makes a box, no half size a sphere, and a half
 * height with a radius a capsule.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lumwick.Platform;

/// <summary>A box, sphere or capsule.</summary>
public abstract class PrimitiveCollider : Collider
{
    // The solver refuses a shape that is flat.
    private const float MinThickness = 1e-3f;

    private Solid _solid;

    private protected PrimitiveCollider()
    {
    }

    [Authored]
    public Vector3 Center { get; set => field = Changed(Finite.Require(value)); }

    internal override bool Raycast(in Ray ray, out RaycastHit hit)
    {
        var found = _solid.Intersect(ray, out var distance, out var normal);
        // Filled in on a miss too, so the hit counts only when the result is true.
        hit = new() { Point = ray.GetPoint(distance), Normal = normal, Distance = distance };
        return found;
    }

    internal override bool Sweep(in Solid moving, Vector3 direction, Bounds reach, out RaycastHit hit) =>
        Convex.Sweep(_solid, moving, direction, out hit);

    internal override bool Overlaps<T>(in T other) => Convex.Overlap(_solid, other);

    /// <summary>
    /// Passes the solid to the other collider's generic overload, which knows its own shape;
    /// neither side has to ask for the other's type.
    /// </summary>
    internal override bool Overlaps(Collider other) => other.Overlaps(_solid);

    internal override IEnumerable<RigidBodyShape> CreateShapes(Vector3 origin, Quaternion rotation, bool dynamic)
    {
        // The box case must come first: a box of no height also has a HalfSize.y of 0 and would be
        // taken for a sphere. A size of (2, 0, 2) becomes (2, 0.001, 2).
        RigidBodyShape shape = _solid switch
        {
            { Radius: 0 } => new BoxShape(Vector3.Max(_solid.HalfSize * 2, Vector3.One * MinThickness).ToSolver()),
            { HalfSize.y: 0 } => new SphereShape(_solid.Radius),
            _ => new CapsuleShape(_solid.Radius, _solid.HalfSize.y * 2),
        };

        var toBody = Quaternion.Inverse(rotation);
        // The solid is in world space, so its pose is made relative to the body's. The wrapper is
        // left out when the two coincide.
        var (offset, turn) = (toBody * (_solid.Center - origin), toBody * _solid.Rotation);
        yield return offset == Vector3.Zero && turn == Quaternion.Identity
            ? shape
            : new TransformedShape(shape, offset.ToSolver(), JMatrix.CreateFromQuaternion(turn.ToSolver()));
    }

    private protected abstract Solid Describe(Vector3 center, Quaternion rotation, Vector3 scale);

    private protected override bool Measure(out Bounds bounds)
    {
        // The shapes are symmetric, so a mirrored scale changes nothing but the sign, which would
        // make sizes negative.
        _solid = Describe(Transform.TransformPoint(Center), Transform.rotation, Transform.WorldScale.Abs());
        bounds = _solid.Bounds;
        return _solid.IsValid;
    }

    private protected override Vector3 FindClosestPoint(Vector3 point) => _solid.ClosestPoint(point);
}

/// <summary>A box around its centre, along the node's axes.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [Authored]
    public Vector3 Size { get; set => field = Changed(Finite.Require(value)); } = Vector3.One;

    /// <summary>
    /// A size of (2, 4, 6) under a scale of (1, 0.5, 1) gives half sizes of (1, 1, 3).
    /// </summary>
    private protected override Solid Describe(Vector3 center, Quaternion rotation, Vector3 scale) =>
        new(center, rotation, Vector3.Scale(Size.Abs(), scale) / 2, 0);
}

/// <summary>Stays a sphere under any scale: the largest axis counts.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [Authored]
    public float Radius { get; set => field = Changed(Finite.Require(value)); } = 0.5f;

    /// <summary>
    /// A radius of 0.5 under a scale of (1, 3, 2) gives 1.5.
    /// </summary>
    private protected override Solid Describe(Vector3 center, Quaternion rotation, Vector3 scale) =>
        new(center, rotation, Vector3.Zero, Radius * MathF.Max(scale.x, MathF.Max(scale.y, scale.z)));
}

/// <summary>A cylinder with round ends. Of the two scales across it, the larger counts.</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [Authored]
    public float Radius { get; set => field = Changed(Finite.Require(value)); } = 0.5f;

    /// <summary>From tip to tip.</summary>
    [Authored]
    public float Height { get; set => field = Changed(Finite.Require(value)); } = 2;

    /// <summary>The axis that it lies along: 0 for x, 2 for z, and y otherwise.</summary>
    [Authored]
    public int Direction { get; set => field = Changed(value); } = 1;

    private protected override Solid Describe(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        var (axis, along, across) = Direction switch
        {
            0 => (Vector3.Right, scale.x, MathF.Max(scale.y, scale.z)),
            2 => (Vector3.Forward, scale.z, MathF.Max(scale.x, scale.y)),
            _ => (Vector3.Up, scale.y, MathF.Max(scale.x, scale.z)),
        };

        var radius = Radius * across;
        // Half of the straight part, without the caps: height 2 and radius 0.5, scaled by 2 along
        // and 1 across, give 2 - 0.5 = 1.5. A height below the diameter gives 0, a sphere. Without
        // the radius test, a zero radius would leave a line that CreateShapes takes for a box.
        var halfLength = radius > 0 ? MathF.Max(0, Height * along / 2 - radius) : 0;
        // A solid's length runs along its own y, so the extra turn lays it along the chosen axis.
        return new(center, rotation * Quaternion.FromToRotation(Vector3.Up, axis), Vector3.Up * halfLength, radius);
    }
}
