namespace Lumwick.Platform;

/// <summary>A renderer's turn to hand in the geometry of one of its parts; material and pass are already chosen.</summary>
public readonly ref struct DrawCall
{
    private readonly Gpu _gpu;
    private readonly Look _look;

    internal DrawCall(Gpu gpu, in Look look, int part, Camera camera)
    {
        (_gpu, _look, Part, Camera) = (gpu, look, part, camera);
    }

    public int Part { get; }

    internal Gpu Gpu => _gpu;

    internal Look Look => _look;

    public Camera Camera { get; }

    /// <param name="mainTexture">Takes the place of the material's "_MainTex".</param>
    public void DrawMesh(Mesh mesh, in Matrix4x4 matrix, int subMesh = 0, Texture? mainTexture = null)
    {
        var look = _look with { MainTexture = mainTexture };
        _gpu.Recording?.AddMesh(look, mesh, matrix, subMesh);
        _gpu.Quads.Flush();
        _gpu.Draw(mesh, subMesh, matrix, look);
    }

    /// <summary>Draws a parallelogram in world space, batched with its neighbours. The corner is its bottom left.</summary>
    public void DrawQuad(Vector3 corner, Vector3 right, Vector3 up, Texture? mainTexture, in Rect uv, Color32 color)
    {
        var look = _look with { MainTexture = mainTexture };
        _gpu.Recording?.AddQuad(look, corner, right, up, uv, color);
        _gpu.Quads.Add(look, corner, right, up, uv, color);
    }
}
