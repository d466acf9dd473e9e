namespace Lumwick.Platform;

/// <summary>Where a ray or a sweep met a collider. The default value stands for no hit.</summary>
public readonly record struct RaycastHit
{
    /// <summary>On the collider. For a sweep that overlaps at its start, the centre of the swept shape.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Out of the collider. For a sweep that overlaps at its start, against the sweep.</summary>
    public Vector3 Normal { get; init; }

    public float Distance { get; init; }

    public Collider? Collider { get; init; }

    /// <summary>The triangle of a mesh collider.</summary>
    public int? TriangleIndex { get; init; }

    /// <summary>The texture coordinates where a ray met a mesh collider.</summary>
    public Vector2 Uv { get; init; }

    /// <summary>The same in the mesh's second set, or in its first when it has only one.</summary>
    public Vector2 Uv2 { get; init; }

    public RigidBody? Body => Collider.IfAlive()?.Body;

    /// <summary>The node of the body when there is one, and else that of the collider.</summary>
    public SceneNode? Node => Body?.Node ?? Collider?.Node;

    public Transform? Transform => Node?.Transform;
}
