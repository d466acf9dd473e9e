namespace Lumwick.Platform;

/// <summary>Draws a mesh: each material slot its sub-mesh, and surplus slots the last one again.</summary>
public sealed class MeshRenderer : Renderer, IValidated
{
    /// <summary>For files: a built-in mesh in place of <see cref="Mesh"/>.</summary>
    [Authored] private PrimitiveShape _shape = PrimitiveShape.None;

    [Authored]
    public Mesh? Mesh { get => field.IfAlive(); set; }

    public override Bounds Bounds => (Mesh?.Bounds ?? default).Transformed(Transform.LocalToWorld);

    void IValidated.OnValidate() => Mesh ??= Primitives.Get(_shape);

    protected internal override bool IsDrawnBy(Camera camera) => Mesh is not null;

    protected internal override void Draw(in DrawCall call)
    {
        if (Mesh is { } mesh)
        {
            call.DrawMesh(mesh, Transform.LocalToWorld, Math.Min(call.Part, mesh.SubMeshCount - 1));
        }
    }
}
