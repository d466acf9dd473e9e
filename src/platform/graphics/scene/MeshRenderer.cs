namespace Lumwick.Platform;

/// <summary>Draws a mesh: each material slot its sub-mesh, and surplus slots the last one again.</summary>
public sealed class MeshRenderer : Renderer, IValidated
{
    private const string InstanceSuffix = " (Instance)";

    /// <summary>For files: a built-in mesh in place of <see cref="SharedMesh"/>.</summary>
    [Authored] private PrimitiveShape _shape = PrimitiveShape.None;

    private Mesh? _instance;

    /// <summary>The mesh that is drawn, shared with whatever else uses it: changing it changes them all.</summary>
    [Authored]
    [FormerName("Mesh")]
    [FormerName("mesh")]
    public Mesh? SharedMesh { get => field.IfAlive(); set; }

    /// <summary>
    /// This renderer's own copy of the shared mesh, made when it is first read and drawn from then on, so that changing it
    /// changes nothing else. Setting it sets the shared mesh.
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is not { } shared)
            {
                return null;
            }

            if (!ReferenceEquals(shared, _instance))
            {
                _instance?.Destroy();
                _instance = shared.Instantiate();
                _instance.Name = shared.Name + InstanceSuffix;
                SharedMesh = _instance;
            }

            return _instance;
        }
        set => SharedMesh = value;
    }

    public override Bounds Bounds => (SharedMesh?.Bounds ?? default).Transformed(Transform.LocalToWorld);

    void IValidated.OnValidate() => SharedMesh ??= Primitives.Get(_shape);

    protected internal override bool IsDrawnBy(Camera camera) => SharedMesh is not null;

    protected internal override void Draw(in DrawCall call)
    {
        if (SharedMesh is { } mesh)
        {
            call.DrawMesh(mesh, Transform.LocalToWorld, Math.Min(call.Part, mesh.SubMeshCount - 1));
        }
    }

    protected override void OnDestroyed()
    {
        _instance?.Destroy();
        base.OnDestroyed();
    }
}
