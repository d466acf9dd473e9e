/*
 * Ties one collider to a solver body and rebuilds its fixtures when needed. Sync picks the actor,
 * compares it, the collider's definition and its place in the body's space with those of the last
 * build, and on a difference goes through MoveTo and CreateFixtures. Overlaps then tests the
 * resulting fixtures against another attachment's, without changing either. Party and
 * CreateFixtures need an actor, so a Sync must have come before them.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Lumwick.Platform;

/// <summary>The fixtures of an enabled 2D collider, made again whenever they no longer match it.</summary>
internal sealed class Attachment2D(Collider2D collider, PhysicsWorld2D world)
{
    // Poses relative to a moving body come back with rounding noise, which must not rebuild its fixtures in every step.
    private const float Tolerance = 1e-3f;

    private readonly List<Fixture> _fixtures = [];
    /// <summary>
    /// Null makes the next Sync rebuild, whatever the frame says.
    /// </summary>
    private (int Revision, int Layer, int Layers)? _definition;
    /// <summary>
    /// Where the collider's origin and unit axes lay in the body's space at the last build. Three
    /// points are enough to show a move, turn, scale or skew.
    /// </summary>
    private (Vector2 Origin, Vector2 X, Vector2 Y) _frame;

    public Collider2D Collider => collider;

    public Actor2D? Actor { get; private set; }

    public (Collider2D Collider, RigidBody2D? Body) Party => (collider, Actor!.Body);

    public void Sync()
    {
        // A collider without an active body keeps the static actor it already has, and gets a new
        // one only when it has none or leaves a body.
        var actor = collider.Body?.Actor ?? (Actor is { Body: null } ? Actor : world.CreateActor(collider.Node, body: null));
        var definition = (collider.Revision, collider.Node.Layer, Physics2D.Layers.Revision);
        var frame = (Origin: ToBody(actor, Vector2.Zero), X: ToBody(actor, Vector2.Right), Y: ToBody(actor, Vector2.Up));
        // Measured from the last build and not from the last step, so slow movement adds up until
        // it counts. A shift of 0.01 moves all three points and gives 0.03, which rebuilds; noise
        // of 0.0001 gives 0.0003, which does not.
        var drift = Vector2.Distance(frame.Origin, _frame.Origin)
            + Vector2.Distance(frame.X, _frame.X) + Vector2.Distance(frame.Y, _frame.Y);
        if (actor == Actor && definition == _definition && drift < Tolerance)
            return;

        MoveTo(actor);
        // A pose that is not finite fails the comparison above and ends here without fixtures. The
        // definition stays null, so the next Sync tries again.
        if (!float.IsFinite(drift))
            return;

        (_definition, _frame) = (definition, frame);
        // The definition is stored before this call, so a shape that fails to build is not tried
        // again until something about the collider changes.
        Guarded.Call(collider, this, static (_, self) => self.CreateFixtures());
    }

    /// <summary>Drops the fixtures, and a static actor that is no longer needed.</summary>
    public void MoveTo(Actor2D? actor)
    {
        if (Actor is { Solver.World: not null })
        {
            // Must come before the fixtures go, as their contacts go with them and sleeping
            // neighbours could no longer be found.
            Actor.WakeUp();
            _fixtures.ForEach(Actor.Solver.Remove);
            if (Actor != actor && Actor.Body is null)
                world.Remove(Actor);
        }

        _fixtures.Clear();
        (Actor, _definition) = (actor, null);
    }

    public bool Overlaps(Attachment2D other)
    {
        foreach (var own in _fixtures)
        {
            foreach (var theirs in other._fixtures)
            {
                if (Overlap(own, theirs))
                    return true;
            }
        }

        return false;
    }

    /// <summary>A line of edges has a child for each of them; every other shape has one.</summary>
    private static bool Overlap(Fixture first, Fixture second)
    {
        var (firstPose, secondPose) = (first.Body.GetTransform(), second.Body.GetTransform());
        for (var i = 0; i < first.Shape.ChildCount; i++)
        {
            first.Shape.ComputeAABB(out var firstBox, ref firstPose, i);
            for (var j = 0; j < second.Shape.ChildCount; j++)
            {
                second.Shape.ComputeAABB(out var secondBox, ref secondPose, j);
                // The boxes are compared first, to spare distant pairs the exact test.
                if (AABB.TestOverlap(ref firstBox, ref secondBox)
                    && Collision.TestOverlap(first.Shape, i, second.Shape, j, ref firstPose, ref secondPose))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void CreateFixtures()
    {
        foreach (var shape in collider.CreateShapes(point => ToBody(Actor!, point).ToSolver2D()))
        {
            var fixture = Actor!.Solver.CreateFixture(shape);
            (fixture.Tag, fixture.IsSensor) = (this, collider.IsTrigger);
            var material = collider.Material;
            fixture.Friction = Finite.OrDefault(
                material?.Friction ?? PhysicsMaterial2D.DefaultFriction, PhysicsMaterial2D.DefaultFriction, min: 0);
            fixture.Restitution = Finite.OrDefault(material?.Bounciness ?? 0, 0, min: 0);
            _fixtures.Add(fixture);
        }
    }

    private Vector2 ToBody(Actor2D actor, Vector2 local)
    {
        var body = actor.Node.Transform;
        var offset = (Vector2)(collider.Transform.TransformPoint(local + collider.Offset) - body.position);
        // The body's scale is left out, because a solver body has only a position and an angle;
        // the shapes carry the scale instead. For a body at (2, 0) turned by 90 degrees, right is
        // (0, 1), and the world point (2, 3) becomes (3, 0).
        var right = ((Vector2)body.Right).Normalized;
        return new(Vector2.Dot(offset, right), offset.y * right.x - offset.x * right.y);
    }
}
