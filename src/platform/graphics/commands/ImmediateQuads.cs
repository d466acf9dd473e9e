namespace Lumwick.Platform;

/// <summary>
/// Draws textured quads at once into a target, under an orthographic projection over [0, 1] in both directions, with one pass of
/// a material: <see cref="Begin"/>, four corners a quad, <see cref="End"/>. Each block is one draw. The target, the viewport and
/// the camera's matrices are afterwards what they were. It reuses one mesh, which disposing frees.
/// </summary>
public sealed class ImmediateQuads : IDisposable
{
    private const int Corners = 4;

    private static readonly Matrix4x4 UnitSquare = Matrix4x4.Ortho(0, 1, 0, 1, -1, 1);

    private readonly Mesh _mesh = new() { Name = "Immediate quads" };
    private ColoredVertex[] _vertices = new ColoredVertex[Corners * 16];
    private int[] _indices = [];
    private int _count;
    private RenderTargetId _target;
    private Material? _material;
    private int _pass;

    public bool IsDrawing => _material is not null;

    /// <summary>Starts a block of quads that <see cref="End"/> draws into the target with one pass of the material.</summary>
    public void Begin(RenderTargetId target, Material material, int pass = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (IsDrawing)
        {
            throw new InvalidOperationException("The quads of the last Begin have not been drawn yet.");
        }

        if ((uint)pass >= (uint)material.Shader.Passes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{material.Shader.Name}' has no pass {pass}.");
        }

        (_target, _material, _pass, _count) = (target, material, pass, 0);
    }

    /// <summary>Adds a corner; every four make a quad, in order around it. Positions run from 0 to 1 across the target.</summary>
    public void Corner(Vector2 position, Vector2 uv, Color32? color = null)
    {
        if (!IsDrawing)
        {
            throw new InvalidOperationException("Corners go between Begin and End.");
        }

        if (_count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _count * 2);
        }

        _vertices[_count++] = new ColoredVertex(position, color ?? new Color32(255, 255, 255, 255), uv);
    }

    /// <summary>Adds an upright rectangle that shows a rectangle of texture coordinates.</summary>
    public void Rectangle(Rect area, Rect uv, Color32? color = null)
    {
        Corner(area.Min, uv.Min, color);
        Corner(new Vector2(area.x, area.YMax), new Vector2(uv.x, uv.YMax), color);
        Corner(area.Max, uv.Max, color);
        Corner(new Vector2(area.XMax, area.y), new Vector2(uv.XMax, uv.y), color);
    }

    /// <summary>Draws the whole quads; corners short of a last whole quad are dropped.</summary>
    public void End()
    {
        if (_material is not { } material)
        {
            throw new InvalidOperationException("End needs a Begin first.");
        }

        _material = null;
        var quads = _count / Corners;
        if (quads == 0 || !material.IsAlive())
        {
            return;
        }

        _mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, _vertices.AsSpan(0, quads * Corners));
        _mesh.SetTriangles(IndicesFor(quads));

        var gpu = Graphics.Gpu;
        var camera = gpu.CameraProperties;
        using var commands = CommandList.Rent(nameof(ImmediateQuads));
        // Flat stamps neither need nor touch the target's depth.
        commands.SetRenderTarget(_target, RenderTargetId.None);
        commands.SetViewProjection(Matrix4x4.Identity, UnitSquare);
        commands.DrawMesh(_mesh, Matrix4x4.Identity, material, 0, _pass);
        Graphics.Execute(commands);
        gpu.SetCameraProperties(camera);
    }

    public void Dispose() => _mesh.DestroyNow();

    private ReadOnlySpan<int> IndicesFor(int quads)
    {
        if (_indices.Length < quads * 6)
        {
            _indices = new int[Math.Max(quads, _indices.Length / 6 * 2) * 6];
            for (var quad = 0; quad < _indices.Length / 6; quad++)
            {
                var (first, at) = (quad * Corners, quad * 6);
                (_indices[at], _indices[at + 1], _indices[at + 2]) = (first, first + 1, first + 2);
                (_indices[at + 3], _indices[at + 4], _indices[at + 5]) = (first, first + 2, first + 3);
            }
        }

        return _indices.AsSpan(0, quads * 6);
    }
}
