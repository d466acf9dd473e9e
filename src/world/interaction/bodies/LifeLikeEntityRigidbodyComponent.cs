using System.Buffers;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Freezes its node's body when it has come to rest, and wakes it and the bodies on top of it. Asleep means kinematic.
/// </summary>
public class LifeLikeEntityRigidbodyComponent : SceneBehaviour, IContactListener
{
    /// <summary>Once this many bodies have woken in a frame, the waking spreads no further.</summary>
    private const int MaxWakesPerFrame = 10;
    private const int MinSweepHits = 10;

    /// <summary>How much larger than the collider the shape is that looks for neighbours.</summary>
    private const float SweepScale = 1.25f;
    private const float HalfSweepScale = SweepScale / 2;

    private static readonly List<LifeLikeEntityRigidbodyComponent> AlreadyWakedSleepers = [];

    private readonly List<Contact> _contacts = [];
    private bool _hitSomething;
    private float _forceSleepTimer;

    public event Action? OnSleep;

    /// <summary>Raised in every frame while the body is awake.</summary>
    public event Action? OnUpdate;

    /// <summary>Raised for a new contact that carries the body.</summary>
    public event Action<Contact>? OnLand;

    public bool IsAbleToWake { get; set; } = true;

    public RigidBody? Rigidbody => field ??= GetComponent<RigidBody>();

    public Collider? Collider => field ??= GetComponent<Collider>();

    public void ForceToSleep()
    {
        if (Rigidbody is not { IsKinematic: false } body)
            return;

        body.IsKinematic = true;
        ResetForceSleepTimeout();
        DoOnSleep();
    }

    /// <summary>Puts the body to sleep if it touches something that stands still.</summary>
    public bool TryForceToSleep()
    {
        if (!_contacts.Exists(static contact => contact.Body.IfAlive() is not { IsKinematic: false }))
            return false;

        ForceToSleep();
        return true;
    }

    public void ResetForceSleepTimeout() => (_hitSomething, _forceSleepTimer) = (false, 0);

    public void DoOnSleep() => OnSleep?.Invoke();

    public void WakeUpSelf(bool wakeNearBys)
    {
        if (!IsAbleToWake || Rigidbody is not { IsKinematic: true } body)
            return;

        body.IsKinematic = false;
        body.WakeUp();
        AlreadyWakedSleepers.Add(this);
        if (wakeNearBys && AlreadyWakedSleepers.Count < MaxWakesPerFrame)
            WakeUpNearBys();
    }

    /// <summary>Wakes the bodies that rest on this one, and they wake theirs.</summary>
    public void WakeUpNearBys()
    {
        if (Node.GetComponentBelow<Collider>() is not { } collider)
            return;

        var hits = ArrayPool<RaycastHit>.Shared.Rent(MinSweepHits);
        try
        {
            foreach (var hit in hits.AsSpan(0, SweepUpwards(collider, hits)))
            {
                if (hit.Transform is { } other
                    && other.position.y > Transform.position.y
                    && other.GetComponent<LifeLikeEntityRigidbodyComponent>() is { } sleeper
                    && !AlreadyWakedSleepers.Contains(sleeper))
                {
                    sleeper.WakeUpSelf(wakeNearBys: true);
                }
            }
        }
        finally
        {
            ArrayPool<RaycastHit>.Shared.Return(hits, clearArray: true);
        }
    }

    void IContactListener.OnContactEnter(Contact contact)
    {
        if (Rigidbody is not { IsKinematic: false })
            return;

        var settings = PhysicsSettings.Current;
        _contacts.Add(contact);
        if (contact.Points.Any(point => Vector3.Angle(point.Normal, -settings.gravity) <= settings.landTolerantAngles))
            OnLand?.Invoke(contact);

        (_hitSomething, _forceSleepTimer) = (true, settings.rigidbodyForceSleepTime);
    }

    void IContactListener.OnContactExit(Contact contact) => _contacts.Remove(contact);

    protected override void OnCreated()
    {
        if (Rigidbody is null)
            Destroy();
    }

    protected override void OnFrame()
    {
        var settings = PhysicsSettings.Current;
        if (Rigidbody is not { IsKinematic: false } body || settings.rigidbodyForceSleepTime < 0)
            return;

        if (settings.limitVelocity && body.Velocity.Magnitude > settings.maxVelocity)
            body.Velocity = Vector3.ClampMagnitude(body.Velocity, settings.maxVelocity);

        OnUpdate?.Invoke();
        if (body.IsSleeping)
        {
            ForceToSleep();
        }
        else if (_hitSomething)
        {
            _forceSleepTimer -= Time.Delta;
            if (_forceSleepTimer <= 0 && !TryForceToSleep())
                _forceSleepTimer = settings.rigidbodyForceSleepTime;
        }
    }

    protected override void OnLateFrame() => AlreadyWakedSleepers.Clear();

    // The end of a contact is not reported to a node that is switched off.
    protected override void OnDisabled() => _contacts.Clear();

    protected override void OnDestroyed() => AlreadyWakedSleepers.Remove(this);

    private static int SweepUpwards(Collider collider, Span<RaycastHit> hits)
    {
        var center = collider.Bounds.center;
        var up = new Ray(center, Vector3.Up);
        switch (collider)
        {
            case BoxCollider box:
                return Physics.BoxCastAll(up, box.Size * HalfSweepScale, Quaternion.Identity, hits, box.Size.y * HalfSweepScale);
            case CapsuleCollider capsule:
                var axis = capsule.Direction switch { 0 => Vector3.Right, 2 => Vector3.Forward, _ => Vector3.Up };
                var toEnd = axis * (capsule.Height * HalfSweepScale);
                return Physics.CapsuleCastAll(
                    center - toEnd, center + toEnd, capsule.Radius * SweepScale, Vector3.Up, hits, capsule.Height * SweepScale);
            default:
                var radius = (collider as SphereCollider)?.Radius * SweepScale
                    ?? collider.Bounds.Extents.Magnitude * HalfSweepScale;
                return Physics.SphereCastAll(up, radius, hits, radius);
        }
    }
}
