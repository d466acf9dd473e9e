namespace Lumwick.Platform;

/// <summary>How a force changes the velocity of a body.</summary>
public enum ForceMode
{
    /// <summary>Acts for one fixed step, and less on a heavier body.</summary>
    Force = 0,

    /// <summary>Acts at once, and less on a heavier body.</summary>
    Impulse = 1,
    VelocityChange = 2,
    Acceleration = 5,
}

/// <summary>
/// Makes the colliders at and beneath its node one solid body. A dynamic body moves its node; a kinematic one follows it.
/// </summary>
[ExecutionOrder(ExecutionOrderAttribute.First)]
public sealed class RigidBody : SceneBehaviour
{
    private Actor? _actor;

    [Authored]
    public float Mass { get; set => field = Configured(Finite.RequirePositive(value)); } = 1;

    [Authored]
    public bool UseGravity { get; set => field = Configured(value); } = true;

    /// <summary>Keeps contacts from turning the body.</summary>
    [Authored]
    public bool FreezeRotation { get; set => field = Configured(value); }

    /// <summary>A body that turns kinematic stops. One that turns dynamic begins its contacts anew.</summary>
    [Authored]
    public bool IsKinematic
    {
        get;
        set
        {
            field = value;
            _actor?.SetDynamic(!value);
        }
    }

    /// <summary>Zero, and not to be set, while the body is kinematic or disabled.</summary>
    public Vector3 Velocity
    {
        get => _actor?.Velocity ?? Vector3.Zero;
        set => _actor?.Velocity = Finite.Require(value);
    }

    /// <summary>In radians a second about the world's axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _actor?.AngularVelocity ?? Vector3.Zero;
        set => _actor?.AngularVelocity = Finite.Require(value);
    }

    /// <summary>Whether the solver has let the body rest.</summary>
    public bool IsSleeping => _actor?.IsSleeping ?? true;

    internal Actor? Actor => _actor;

    /// <summary>The mass that the body moves with: 1 when a file gave one that no setter would take.</summary>
    internal float SolverMass => Finite.OrDefault(Mass, 1, min: float.Epsilon);

    public void Sleep() => _actor?.Sleep();

    public void WakeUp() => _actor?.WakeUp();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Velocity += Finite.Require(force) * mode switch
    {
        ForceMode.Force => Time.FixedDelta / SolverMass,
        ForceMode.Impulse => 1 / SolverMass,
        ForceMode.VelocityChange => 1,
        ForceMode.Acceleration => Time.FixedDelta,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    protected override void OnEnabled()
    {
        _actor = Physics.World.CreateActor(Node, this);
        OutdateColliders();
    }

    protected override void OnDisabled()
    {
        Physics.World.Remove(_actor!);
        _actor = null;
        OutdateColliders();
    }

    private void OutdateColliders()
    {
        using var _ = ListPool<Collider>.Rent(out var colliders);
        foreach (var collider in Node.GetComponentsBelow(colliders))
            collider.Outdate();
    }

    private T Configured<T>(T value)
    {
        _actor?.NeedsShapes = true;
        return value;
    }
}
