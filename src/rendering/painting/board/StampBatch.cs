using System.Runtime.InteropServices;

namespace Tarnel.Rendering;

/// <summary>
/// Gathers consecutive stamps of one brush and one material into a single draw, where the material's shader has a pass named
/// "Batch" that reads each stamp's values from its vertices. Each stamp is the turned brush itself, grown by a sliver, rather
/// than the square that its own viewport would bound, so that the pixels round a turned brush are not shaded only to be thrown
/// away. Its corners carry their place in that square and in the brush; every pixel that the brush covers lies inside the
/// square, so the picture is that of one draw a stamp.
/// </summary>
internal sealed class StampBatch : IDisposable
{
    public const string PassName = "Batch";
    private const int Corners = 4;

    // How far, in board pixels, the quad reaches past the brush's edges: well past the rasteriser's rounding of corners to
    // its sub-pixel grid, so that no pixel whose centre is on the brush is left out, and well short of the half pixel between
    // the square's edge and the nearest centre outside it. The shader's test drops what lies off the brush.
    private const float Margin = 1 / 16f;

    private static readonly int ProjectionId = PropertyId.Of("_FSProjectionMatrix");
    private static readonly VertexLayout Layout = new(
        new VertexAttribute(VertexSemantic.Position, 2),
        new VertexAttribute(VertexSemantic.Uv0, 2),
        new VertexAttribute(VertexSemantic.Uv1, 2),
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

        // The shader walks from the bounding square into the brush; taken back, a step along either of the brush's axes is a
        // fixed step in the square, the turned axis over its scales.
        var (m, scales) = (values.RotateMatrix, values.UVScale);
        var square = new Vector2(max.x - min.x, max.y - min.y);
        var (alongU, alongV) = (scales.x * scales.y, scales.x * scales.z);
        var shorter = MathF.Min(square.x, square.y);
        var (marginU, marginV) = (Margin * MathF.Abs(alongU) / shorter, Margin * MathF.Abs(alongV) / shorter);
        var halfU = (0.5f + marginU) / alongU * new Vector2(m.x, m.y);
        var halfV = (0.5f + marginV) / alongV * new Vector2(m.z, m.w);
        var (lowU, highU, lowV, highV) = (-marginU, 1 + marginU, -marginV, 1 + marginV);

        var quad = _vertices.AsSpan(_count++ * Corners, Corners);
        var place = new Placing(min, square, board, values);
        var centre = new Vector2(0.5f, 0.5f);
        quad[0] = place.At(centre - halfU - halfV, new Vector2(lowU, lowV));
        quad[1] = place.At(centre - halfU + halfV, new Vector2(lowU, highV));
        quad[2] = place.At(centre + halfU + halfV, new Vector2(highU, highV));
        quad[3] = place.At(centre + halfU - halfV, new Vector2(highU, lowV));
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

    /// <summary>Makes the vertices of one stamp from their places in its bounding square and in its brush.</summary>
    private readonly struct Placing(Vector2Int min, Vector2 square, Vector2 board, in StampValues values)
    {
        private readonly Vector2 _origin = new(2 * min.x / board.x - 1, 2 * min.y / board.y - 1);
        private readonly Vector2 _scale = new(2 * square.x / board.x, 2 * square.y / board.y);
        private readonly Vector4 _boardST = values.BoardST;
        private readonly Color _color = values.Color;

        public StampVertex At(Vector2 squareUv, Vector2 brushUv)
        {
            var position = new Vector2(_origin.x + squareUv.x * _scale.x, _origin.y + squareUv.y * _scale.y);
            return new StampVertex(position, squareUv, brushUv, _boardST, _color);
        }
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
    private readonly struct StampVertex(Vector2 position, Vector2 squareUv, Vector2 brushUv, Vector4 boardST, Color color)
    {
        public readonly Vector2 Position = position;
        public readonly Vector2 SquareUv = squareUv;
        public readonly Vector2 BrushUv = brushUv;
        public readonly Vector4 BoardST = boardST;
        public readonly Color Color = color;
    }
}
