namespace Lumwick.GamePlay;

/// <summary>
/// A square grid of vertices over the unit square of the local XZ plane, centred on the origin and facing +Y, with 16-bit
/// indices whose quad diagonals alternate in a checkerboard.
/// </summary>
public struct PlaneMesh
{
    private StandardVertexAttributes[] _vertices;
    private ushort[] _indices;
    private int _width;
    private int _height;

    /// <summary>A grid of <paramref name="size"/> cells a side, zeroed until it is filled.</summary>
    public PlaneMesh(int size)
    {
        (_width, _height) = (size + 1, size + 1);
        _vertices = new StandardVertexAttributes[_width * _height];
        _indices = new ushort[Math.Max(size, 0) * Math.Max(size, 0) * 6];
    }

    /// <summary>Takes the sizes and arrays as they are.</summary>
    public PlaneMesh(int width, int height, StandardVertexAttributes[] v, ushort[] i) =>
        (_width, _height, _vertices, _indices) = (width, height, v, i);

    /// <summary>Vertices per row.</summary>
    public readonly int Width => _width;

    /// <summary>Vertices per column.</summary>
    public readonly int Height => _height;

    public readonly StandardVertexAttributes[] Vertices => _vertices;

    public readonly ushort[] Indices => _indices;

    public readonly void CreateVertex()
    {
        if (_width > 0 && _height > 0)
        {
            PlaneMesh_CreateVertex(this);
        }
    }

    public readonly void CreateIndex()
    {
        if (_width > 0 && _height > 0)
        {
            PlaneMesh_CreateIndex(this);
        }
    }

    /// <summary>Writes the grid into the mesh as its vertices and one sub-mesh, then has the normals recalculated.</summary>
    public readonly void Apply(Mesh mesh) => Write(mesh, _vertices, _indices);

    /// <summary>Column c, row r is vertex c × height + r, at (r·s − ½, 0, c·s − ½) with s the cell size.</summary>
    public static void PlaneMesh_CreateVertex(PlaneMesh plane)
    {
        var s = 1f / (plane._width - 1);
        for (var c = 0; c < plane._width; c++)
        {
            for (var r = 0; r < plane._height; r++)
            {
                plane._vertices[c * plane._height + r].Set(
                    new Vector3(r * s - 0.5f, 0, c * s - 0.5f), Vector3.Up, new Color32(0, 0, 1, 1), new Vector2(r * s, c * s));
            }
        }
    }

    /// <summary>Two triangles a quad, the diagonal turning with the parity of column and row.</summary>
    public static void PlaneMesh_CreateIndex(PlaneMesh plane)
    {
        var n = plane._width;
        var indices = plane._indices;
        for (var c = 0; c < n - 1; c++)
        {
            for (var r = 0; r < n - 1; r++)
            {
                var at = 6 * (c * (n - 1) + r);
                var b = c * n + r;
                var (d, e, f) = (b + 1, b + n, b + n + 1);
                ReadOnlySpan<int> quad = c % 2 == r % 2 ? [b, e, d, e, f, d] : [b, f, d, b, e, f];
                for (var k = 0; k < 6; k++)
                {
                    indices[at + k] = (ushort)quad[k];
                }
            }
        }
    }

    internal static void Write(Mesh mesh, StandardVertexAttributes[] vertices, ushort[] indices)
    {
        mesh.SetVertexData<StandardVertexAttributes>(VertexLayout.Standard, vertices);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length));
        mesh.RecalculateNormals();
    }
}
