namespace Lumwick.Platform;

/// <summary>A place where two colliders touch. The normal points towards the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// Two colliders that touch, seen from the one that is told. The record is updated in every step while they do.
/// </summary>
public abstract class Contact<TCollider, TBody> where TCollider : ColliderBase where TBody : SceneBehaviour
{
    private protected Contact(TCollider own, TBody? ownBody, TCollider other, TBody? otherBody) =>
        (OwnCollider, OwnBody, Collider, Body) = (own, ownBody, other, otherBody);

    public TCollider OwnCollider { get; }

    /// <summary>The other collider.</summary>
    public TCollider Collider { get; }

    /// <summary>The other body; null for a static collider.</summary>
    public TBody? Body { get; }

    /// <summary>The node of the other body, or of the other collider when it has none.</summary>
    public SceneNode Node => Body?.Node ?? Collider.Node;

    /// <summary>The other's velocity less the receiver's, before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Empty once the contact has ended.</summary>
    public IReadOnlyList<ContactPoint> Points => PointList;

    internal TBody? OwnBody { get; }

    internal List<ContactPoint> PointList { get; } = [];

    /// <summary>Whether one of the two is a trigger.</summary>
    internal bool IsVolume { get; init; }

    internal int LastStep { get; set; }

    /// <summary>False until its enter is told, which it never is when an earlier handler destroys the other collider.</summary>
    internal bool HasBegun { get; set; }

    internal abstract void Tell(SceneBehaviour listener, ContactPhase phase);
}

internal enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
