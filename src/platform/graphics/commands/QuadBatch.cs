namespace Lumwick.Platform;

/// <summary>Gathers consecutive quads that look the same into one draw.</summary>
internal sealed class QuadBatch(Gpu gpu)
{
    private const int Capacity = 4096;
    private const int Corners = 4;

    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];
    private static readonly int[] Indices =
        [.. Enumerable.Range(0, Capacity).SelectMany(quad => QuadIndices.Select(corner => quad * Corners + corner))];

    private readonly ColoredVertex[] _vertices = new ColoredVertex[Capacity * Corners];
    private readonly Mesh _mesh = new() { Name = "Quads" };
    private Look _look;
    private int _count;

    /// <summary>Adds a parallelogram in world space; the edges start at its bottom left corner.</summary>
    public void Add(in Look look, Vector3 corner, Vector3 right, Vector3 up, in Rect uv, Color32 color)
    {
        if (_count == Capacity || !LooksLikePending(look))
        {
            Flush();
            _look = look;
        }

        var quad = _vertices.AsSpan(_count++ * Corners, Corners);
        quad[0] = new ColoredVertex(corner, color, new Vector2(uv.x, uv.y));
        quad[1] = new ColoredVertex(corner + up, color, new Vector2(uv.x, uv.YMax));
        quad[2] = new ColoredVertex(corner + up + right, color, new Vector2(uv.XMax, uv.YMax));
        quad[3] = new ColoredVertex(corner + right, color, new Vector2(uv.XMax, uv.y));
    }

    public void Flush()
    {
        if (_count == 0)
        {
            return;
        }

        var look = _look;
        var (vertices, indices) = (_count * Corners, _count * QuadIndices.Length);

        // Written in place, so that the device keeps its buffers and is sent only this batch's bytes; the first batch sets them.
        if (!_mesh.WriteVertexData<ColoredVertex>(ColoredVertex.Layout, vertices, 0, _vertices.AsSpan(0, vertices)))
        {
            _mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, _vertices.AsSpan(0, vertices));
        }

        // The indices never change, only how many are drawn: a longer batch sends those it adds, a shorter one none.
        var had = _mesh.GetIndices().Length;
        var kept = Math.Min(had, indices);
        if (had != indices && !_mesh.WriteTriangles(0, indices, kept, Indices.AsSpan(kept, indices - kept)))
        {
            _mesh.SetTriangles(Indices.AsSpan(0, indices));
        }

        (_count, _look) = (0, default);
        gpu.Draw(_mesh, 0, Matrix4x4.Identity, look);
    }

    // The record's own equality would ask each member through a virtual call, once for every sprite.
    private bool LooksLikePending(in Look look) =>
        look.MainTexture == _look.MainTexture && look.Material == _look.Material
        && look.Pass == _look.Pass && look.Properties == _look.Properties;
}
