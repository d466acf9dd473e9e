using nkast.Aether.Physics2D.Dynamics;

namespace Lumwick.Platform;

/// <summary>
/// Makes the 2D colliders at and beneath its node one body. A dynamic body moves its node; a kinematic one follows it.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.First)]
public sealed class RigidBody2D : SceneBehaviour
{
    [Authored]
    public bool IsKinematic { get; set; }

    [Authored]
    public float Mass { get; set => field = Finite.RequirePositive(value); } = 1;

    [Authored]
    public float Drag { get; set => field = Finite.Require(value); }

    /// <summary>How fast the body's turning dies away, as <see cref="Drag"/> does its movement.</summary>
    [Authored]
    public float AngularDrag { get; set => field = Finite.Require(value); }

    [Authored]
    public float GravityScale { get; set => field = Finite.Require(value); } = 1;

    [Authored]
    public bool FreezeRotation { get; set; }

    /// <summary>Zero while the body is disabled.</summary>
    public Vector2 Velocity
    {
        get => Actor?.Solver.LinearVelocity.ToScene() ?? Vector2.Zero;
        set => Actor?.Solver.LinearVelocity = ((Vector2)Finite.Require(value)).ToSolver2D();
    }

    /// <summary>Setting it teleports the body.</summary>
    public Vector2 Position
    {
        get => Transform.position;
        set => Transform.position = Finite.Require(value) with { z = Transform.position.z };
    }

    internal Actor2D? Actor { get; private set; }

    protected override void OnEnabled()
    {
        Actor = Physics2D.World.CreateActor(Node, this);
        Actor.Solver.BodyType = IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
    }

    protected override void OnDisabled()
    {
        Physics2D.World.Remove(Actor!);
        Actor = null;
    }
}
