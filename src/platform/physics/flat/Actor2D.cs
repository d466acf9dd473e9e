/*
 * Carries one body's pose and settings between its scene node and the 2D solver. BeforeStep takes
 * the node's pose, the settings and the body's gravity to the solver, and WritePose later brings
 * the solver's pose back to the node. Both store the transform's version, so a different version
 * later means that something else has moved the node.
 */
using nkast.Aether.Physics2D.Dynamics;
using SolverVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Lumwick.Platform;

/// <summary>One body of the 2D solver: a <see cref="RigidBody2D"/> with its colliders, or a collider that has none.</summary>
internal sealed class Actor2D(Body solver, SceneNode node, RigidBody2D? body)
{
    private int _poseVersion = -1;
    private Vector2 _gravity;

    public Body Solver => solver;

    public SceneNode Node => node;

    public RigidBody2D? Body => body;

    /// <summary>The velocity with which the last step began.</summary>
    public Vector2 ApproachVelocity { get; private set; }

    public void BeforeStep()
    {
        var transform = node.Transform;
        if (_poseVersion != transform.Version && transform.position.IsFinite() && transform.rotation.IsFinite())
        {
            // Comes before the move, while the contact list still names the neighbours at the old
            // place.
            WakeUp();
            solver.SetTransform(((Vector2)transform.position).ToSolver2D(), MathF.Atan2(transform.Right.y, transform.Right.x));
            _poseVersion = transform.Version;
        }

        if (body is not null)
            Configure(body);

        ApproachVelocity = solver.LinearVelocity.ToScene();
    }

    /// <inheritdoc cref="Actor.WritePose"/>
    public bool WritePose(bool onlyWhenDisplaced)
    {
        var transform = node.Transform;
        // A kinematic body with a velocity is moved by the solver, so its node has to be written
        // like that of a dynamic one.
        var followsNode = body is null || (body.IsKinematic && solver.LinearVelocity == SolverVector.Zero);
        if (followsNode || (_poseVersion == transform.Version && (onlyWhenDisplaced || !solver.Awake)))
            return false;

        // Only the difference in angle is applied, so a tilt out of the plane survives. With the
        // solver at 90 degrees and the node's right axis at 30, the node turns by 60.
        var turn = float.RadiansToDegrees(solver.Rotation - MathF.Atan2(transform.Right.y, transform.Right.x));
        transform.SetPose(
            new(solver.Position.X, solver.Position.Y, transform.position.z),
            Quaternion.AngleAxis(turn, Vector3.Forward) * transform.rotation);
        _poseVersion = transform.Version;
        return transform.ChildCount > 0;
    }

    /// <summary>Wakes this body and those that touch it.</summary>
    public void WakeUp()
    {
        solver.Awake = true;
        for (var edge = solver.ContactList; edge is not null; edge = edge.Next)
            edge.Other.Awake = true;
    }

    private void Configure(RigidBody2D settings)
    {
        solver.BodyType = settings.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        solver.FixedRotation = settings.FreezeRotation;
        solver.LinearDamping = Finite.OrDefault(settings.Drag, 0, min: 0);
        solver.AngularDamping = Finite.OrDefault(settings.AngularDrag, 0, min: 0);
        if (settings.IsKinematic)
            return;

        var mass = Finite.OrDefault(settings.Mass, 1, min: float.Epsilon);
        if (solver.Mass != mass && solver.Mass > 0)
        {
            // Inertia goes first, as the ratio needs the old mass: going from 4 to 2 halves it.
            // Both follow the type and the fixed rotation, since a change of those makes the
            // solver work out its mass from the shapes again.
            solver.Inertia *= mass / solver.Mass;
            solver.Mass = mass;
        }

        // The solver knows one gravity for all, so each body gets its own share here.
        var gravity = Physics2D.Gravity * Finite.OrDefault(settings.GravityScale, 1);
        if (gravity != _gravity)
            (_gravity, solver.Awake) = (gravity, true);

        // A force would wake a sleeping body, which could then never rest. The factor of mass
        // cancels in the solver, so heavy and light bodies fall alike.
        if (solver.Awake)
            solver.ApplyForce((gravity * solver.Mass).ToSolver2D());
    }
}

internal static class Conversions2D
{
    public static SolverVector ToSolver2D(this Vector2 value) => new(value.x, value.y);

    public static Vector2 ToScene(this SolverVector value) => new(value.X, value.Y);
}
