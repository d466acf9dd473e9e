namespace Tarnel.Rendering.SoftBodies;

/// <summary>
/// One hair- or finger-like piece on a skinned body. Its group glues it to a triangle of the body and hands its material the
/// bend "_VillStrength", by which its shader bends it.
/// </summary>
public sealed class Villi : BaseVilli
{
    /// <summary>
    /// The height of the point above the root that colliders touch: the centre of its mesh's bounds, along its up axis.
    /// </summary>
    public float Offset;

    /// <summary>The villus's own material.</summary>
    public Material? Mat;

    /// <summary>The body triangle it stands on; −1 for none.</summary>
    public int AttachIndex = -1;

    /// <summary>(u, v, height) of its root relative to that triangle.</summary>
    public Vector3 AttachPosition;

    public bool Valid => Mat is not null;

    /// <summary>Reads the test height from its mesh and takes its own copy of its material.</summary>
    public void Init()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
            return;

        Offset = renderer.SharedMesh?.Bounds.center.y ?? 0;
        Mat = renderer.Material;
    }

    /// <summary>
    /// Binds the villus to the triangle whose centre is nearest to <paramref name="point"/> (in the body's space).
    /// </summary>
    internal void Attach(NativeArray<Vector3> vertices, NativeArray<int> indices, Vector3 point)
    {
        (AttachIndex, AttachPosition) = (-1, new Vector3(-1, -1, 0));
        var nearest = float.PositiveInfinity;
        for (var t = 0; 3 * t + 2 < indices.Length; t++)
        {
            var triangle = VilliAttacher.TriangleOf(vertices, indices, t);
            var distance = (triangle.BaryCenter - point).SqrMagnitude;
            if (distance < nearest)
                (nearest, AttachIndex, AttachPosition) = (distance, t, triangle.ToLocalPlus(point));
        }
    }

    protected override void OnStart() => Init();
}
