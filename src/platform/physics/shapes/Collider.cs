using Jitter2.Collision.Shapes;

namespace Lumwick.Platform;

/// <summary>A 3D shape on a node. It is part of the nearest body at or above that node.</summary>
public abstract class Collider : ColliderBase
{
    private (int Pose, int Revision) _measuredAt = (-1, -1);
    private Bounds _bounds;
    private bool _isValid;

    private protected Collider()
    {
    }

    public RigidBody? Body
    {
        get
        {
            for (var node = Node; node is not null; node = node.Parent)
            {
                if (node.GetComponent<RigidBody>() is { IsActiveAndEnabled: true } body)
                    return body;
            }

            return null;
        }
    }

    /// <summary>The world box around the collider as it stands now.</summary>
    public Bounds Bounds => IsValid ? _bounds : new(Transform.position, Vector3.Zero);

    /// <summary>False while the collider has no size or no finite pose. Reading it brings the world shape up to date.</summary>
    internal bool IsValid
    {
        get
        {
            if (_measuredAt != State)
                (_measuredAt, _isValid) = (State, Measure(out _bounds));

            return _isValid;
        }
    }

    internal (int Pose, int Revision) State => (Transform.Version, Revision);

    /// <summary>The collider's place in the simulation, while it is enabled.</summary>
    internal Attachment? Attachment { get; private set; }

    /// <summary>The nearest point of the collider; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => IsValid && point.IsFinite() ? FindClosestPoint(point) : point;

    internal abstract bool Raycast(in Ray ray, out RaycastHit hit);

    /// <param name="reach">The world box that the whole sweep stays in.</param>
    internal abstract bool Sweep(in Solid moving, Vector3 direction, Bounds reach, out RaycastHit hit);

    internal abstract bool Overlaps<T>(in T other) where T : IConvex;

    internal abstract bool Overlaps(Collider other);

    /// <summary>The solver's shapes for a body that stands at the given world pose.</summary>
    internal abstract IEnumerable<RigidBodyShape> CreateShapes(Vector3 origin, Quaternion rotation, bool dynamic);

    protected override void OnEnabled() => Attachment = Physics.World.Add(this);

    protected override void OnDisabled()
    {
        Physics.World.Remove(Attachment!);
        Attachment = null;
    }

    private protected override void OnOutdated() => Attachment?.NoteChange();

    /// <summary>Computes the world shape.</summary>
    private protected abstract bool Measure(out Bounds bounds);

    private protected abstract Vector3 FindClosestPoint(Vector3 point);
}
