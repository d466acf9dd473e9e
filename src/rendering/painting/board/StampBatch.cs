using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>
/// Gathers consecutive stamps of one brush and one material into a single draw, where the material's shader has a pass named
/// "Batch" that reads each stamp's values from its vertices. Each stamp is a quad over exactly the pixels that its own
/// viewport would have bounded, so the picture is the same as that of one draw a stamp.
/// </summary>
internal sealed class StampBatch : IDisposable
{
    public const string PassName = "Batch";
    private const int Corners = 4;

    private static readonly int ProjectionId = PropertyId.Of("_FSProjectionMatrix");
    private static readonly VertexLayout Layout = new(
        new VertexAttribute(VertexSemantic.Position, 2),
        new VertexAttribute(VertexSemantic.Uv0, 2),
        new VertexAttribute(VertexSemantic.Uv1, 4),
        new VertexAttribute(VertexSemantic.Uv2, 4),
        new VertexAttribute(VertexSemantic.Uv3, 4),
        new VertexAttribute(VertexSemantic.Color, 4));

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    // A command list draws its meshes only when it runs, so each draw of a frame keeps a mesh of its own.
    private readonly List<Mesh> _meshes = [];
    private StampVertex[] _vertices = new StampVertex[64 * Corners];
    private int[] _indices = [];
    private int _count;
    private int _meshesUsed;
    private Material? _material;
    private int _pass;
    private Texture? _brush;
    private Vector2 _board;
    private (Material? Material, Shader? Shader, int Pass) _known = (null, null, -1);

    /// <summary>The batch pass of a material's shader, or -1 where it has none and each stamp is drawn alone.</summary>
    public int PassOf(Material material)
    {
        if (!ReferenceEquals(_known.Material, material) || !ReferenceEquals(_known.Shader, material.Shader))
        {
            _known = (material, material.Shader, material.Shader.FindPass(PassName));
        }

        return _known.Pass;
    }

    /// <summary>
    /// Adds the stamp that a viewport of whole pixels from min to max would bound, drawing what waits if it differs.
    /// </summary>
    public void Add(
        CommandList commands, Material material, int pass, Texture brush, Vector2 board, Vector2Int min, Vector2Int max,
        in StampValues values)
    {
        if (_count > 0 && (!ReferenceEquals(material, _material) || pass != _pass || !ReferenceEquals(brush, _brush)
            || board != _board))
        {
            Flush(commands);
        }

        (_material, _pass, _brush, _board) = (material, pass, brush, board);
        if ((_count + 1) * Corners > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        var (x0, y0) = (2f * min.x / board.x - 1, 2f * min.y / board.y - 1);
        var (x1, y1) = (2f * max.x / board.x - 1, 2f * max.y / board.y - 1);
        var quad = _vertices.AsSpan(_count++ * Corners, Corners);
        quad[0] = new StampVertex(new Vector2(x0, y0), new Vector2(0, 0), values);
        quad[1] = new StampVertex(new Vector2(x0, y1), new Vector2(0, 1), values);
        quad[2] = new StampVertex(new Vector2(x1, y1), new Vector2(1, 1), values);
        quad[3] = new StampVertex(new Vector2(x1, y0), new Vector2(1, 0), values);
    }

    /// <summary>Records one draw of the gathered stamps over the whole bound target.</summary>
    public void Flush(CommandList commands)
    {
        if (_count == 0)
        {
            return;
        }

        if (_meshesUsed == _meshes.Count)
        {
            _meshes.Add(new Mesh { Name = "Stamps", HideFlags = HideFlags.HideAndDontSave });
        }

        var mesh = _meshes[_meshesUsed++];
        mesh.SetVertexData<StampVertex>(Layout, _vertices.AsSpan(0, _count * Corners));
        var indexCount = _count * QuadIndices.Length;
        if (mesh.GetIndices().Length != indexCount)
        {
            mesh.SetTriangles(Indices(_count).AsSpan(0, indexCount));
        }

        commands.SetViewport(new Rect(0, 0, _board.x, _board.y));
        commands.SetGlobalTexture(PaintingBoard.Constants.PaintBrushTextureId, _brush!);
        commands.SetGlobalMatrix(ProjectionId, CommandBufferExtension.TextureMatrix);
        commands.DrawMesh(mesh, Matrix4x4.Identity, _material!, 0, _pass);
        (_count, _material, _brush) = (0, null, null);
    }

    /// <summary>Lets the next frame's draws take the meshes again, once the frame's list has run.</summary>
    public void EndFrame() => _meshesUsed = 0;

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Core.Destroy(mesh);
        }

        _meshes.Clear();
        (_count, _meshesUsed, _material, _brush) = (0, 0, null, null);
    }

    private int[] Indices(int quads)
    {
        if (_indices.Length < quads * QuadIndices.Length)
        {
            _indices = new int[_vertices.Length / Corners * QuadIndices.Length];
            for (var i = 0; i < _indices.Length; i++)
            {
                _indices[i] = i / QuadIndices.Length * Corners + QuadIndices[i % QuadIndices.Length];
            }
        }

        return _indices;
    }

    /// <summary>What one stamp's shader takes: the turn, the scales, the colour and the square's place in the board.</summary>
    internal readonly record struct StampValues(Vector4 RotateMatrix, Vector4 UVScale, Color Color, Vector4 BoardST);

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct StampVertex(Vector2 position, Vector2 uv, in StampValues values)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 Uv = uv;
        public readonly Vector4 RotateMatrix = values.RotateMatrix;
        public readonly Vector4 UVScale = values.UVScale;
        public readonly Vector4 BoardST = values.BoardST;
        public readonly Color Color = values.Color;
    }
}
