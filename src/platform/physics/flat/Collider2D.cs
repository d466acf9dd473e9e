/*
 * Describes 2D shapes in their node's space and serves them in two ways. Contains tests a world
 * point against the node's present transform without asking the solver, while CreateShapes maps
 * the same points into a body's space for Attachment2D to make fixtures from. Boxes and polygons
 * share the outline helpers of the base class; circles and edges build their shapes themselves. A
 * collider takes part in the 2D world from OnEnabled to OnDisabled.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Lumwick.Platform;

/// <summary>A 2D shape on a node. It is part of the nearest 2D body at or above that node.</summary>
public abstract class Collider2D : ColliderBase
{
    /// <summary>
    /// Shared by the filled shapes, so area alone decides how a body's mass is spread. Actor2D then
    /// scales the sum to the body's own mass: areas of 1 and 3 in a body of mass 2 weigh 0.5 and
    /// 1.5.
    /// </summary>
    private protected const float Density = 1;

    private protected Collider2D()
    {
    }

    [Authored]
    public Vector2 Offset { get; set => field = Changed(Finite.Require(value)); }

    [Authored]
    public PhysicsMaterial2D? Material { get; set => field = Changed(value); }

    public RigidBody2D? Body
    {
        get
        {
            // Searched anew on each read, so a change of parent or a disabled body shows at once.
            // A disabled body is passed over for one further up, and null means that the collider
            // stands alone.
            using var _ = ListPool<RigidBody2D>.Rent(out var bodies);
            return Node.GetComponentsAbove(bodies).Find(static body => body.IsActiveAndEnabled);
        }
    }

    /// <summary>Whether a world point lies in the collider as it stands now.</summary>
    public abstract bool Contains(Vector2 point);

    /// <summary>The solver's shapes, given the way from this node's space to the body's.</summary>
    internal abstract IEnumerable<Shape> CreateShapes(Func<Vector2, SolverVector> toBody);

    protected override void OnEnabled() => Physics2D.World.Add(this);

    protected override void OnDisabled() => Physics2D.World.Remove(this);

    /// <summary>
    /// Copies the points, so that later changes to the caller's list cannot slip past the check and
    /// the setter.
    /// </summary>
    private protected static Vector2[] Checked(IEnumerable<Vector2> points) =>
        [.. points.Select(point => (Vector2)Finite.Require(point))];

    private protected Vector2 ToWorld(Vector2 local) => Transform.TransformPoint(local + Offset);

    private protected bool OutlineContains(ReadOnlySpan<Vector2> outline, Vector2 point)
    {
        var inside = false;
        for (var i = 0; i < outline.Length; i++)
        {
            var (from, to) = (ToWorld(outline[i]), ToWorld(outline[(i + 1) % outline.Length]));
            // Counts the edges that a ray to the right of the point crosses; an odd number means
            // inside, whichever way the outline winds. An end level with the point counts as
            // below, so a corner shared by two edges is not counted wrongly, and a level edge is
            // skipped before its height of zero could divide. In a unit square around the origin,
            // the point (0, 0) crosses only the right edge.
            inside ^= from.y > point.y != to.y > point.y
                && point.x < from.x + (point.y - from.y) / (to.y - from.y) * (to.x - from.x);
        }

        return inside;
    }

    private protected static IEnumerable<Shape> FillOutline(IEnumerable<SolverVector> outline)
    {
        const float minArea = 1e-6f;
        var vertices = new Vertices(outline);
        // The negated comparison also turns away an area that is not a number. A box of 0.001 by
        // 0.0005 has an area of 5e-7 and gets no shape.
        if (vertices.Count < 3 || !(vertices.GetArea() > minArea))
            return [];

        // A mirrored node reverses the winding, and ear clipping needs it counter-clockwise. The
        // split is there because the solver's polygons must be convex, so one concave outline can
        // yield several fixtures.
        vertices.ForceCounterClockWise();
        return Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip)
            .Select(part => new PolygonShape(part, Density));
    }
}

/// <summary>Stays a circle under any scale: the larger axis counts.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Authored]
    public float Radius { get; set => field = Changed(Finite.Require(value)); } = 0.5f;

    /// <summary>
    /// Absolute values keep a mirrored node's circle: a radius of 0.5 under a scale of (-3, 2)
    /// gives 1.5. The result can go to the solver as it is, since toBody does not scale either.
    /// </summary>
    private float WorldRadius => Radius * MathF.Max(MathF.Abs(Transform.WorldScale.x), MathF.Abs(Transform.WorldScale.y));

    public override bool Contains(Vector2 point) => Vector2.Distance(point, ToWorld(Vector2.Zero)) <= WorldRadius;

    internal override IEnumerable<Shape> CreateShapes(Func<Vector2, SolverVector> toBody) =>
        WorldRadius > 0 ? [new CircleShape(WorldRadius, Density) { Position = toBody(Vector2.Zero) }] : [];
}

/// <summary>A rectangle around its offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Authored]
    public Vector2 Size { get; set => field = Changed(Finite.Require(value)); } = Vector2.One;

    /// <summary>
    /// Counter-clockwise from the lower left for a positive size. Each corner is mapped on its own,
    /// so a skewed box becomes the right parallelogram.
    /// </summary>
    private Vector2[] Corners => [-Size / 2, new Vector2(Size.x, -Size.y) / 2, Size / 2, new Vector2(-Size.x, Size.y) / 2];

    public override bool Contains(Vector2 point) => OutlineContains(Corners, point);

    internal override IEnumerable<Shape> CreateShapes(Func<Vector2, SolverVector> toBody) => FillOutline(Corners.Select(toBody));
}

/// <summary>The inside of an outline, which may be concave but must not cross itself.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Authored]
    private Vector2[] _points = [];

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => _points = Changed(Checked(value));
    }

    public override bool Contains(Vector2 point) => OutlineContains(_points, point);

    internal override IEnumerable<Shape> CreateShapes(Func<Vector2, SolverVector> toBody) => FillOutline(_points.Select(toBody));
}

/// <summary>An open line through its points. It has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Authored]
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => _points = Changed(Checked(value));
    }

    public override bool Contains(Vector2 point) => false;

    internal override IEnumerable<Shape> CreateShapes(Func<Vector2, SolverVector> toBody)
    {
        // Drops a point equal to the one before it, as the solver's chain needs distinct
        // neighbours: A, A, B becomes A, B, while A, B, A stays whole.
        var line = _points.Where((point, index) => index == 0 || point != _points[index - 1]).Select(toBody).ToList();
        // The sum is finite only if both coordinates are, so one test covers the two. A line with
        // fewer than two points left gets no shape.
        return line.Count > 1 && line.TrueForAll(static point => float.IsFinite(point.X + point.Y))
            ? [new ChainShape(new Vertices(line))]
            : [];
    }
}
