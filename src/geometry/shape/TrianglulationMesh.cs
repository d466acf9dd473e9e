using Tarnel.Math;

namespace Tarnel.Shape;

/// <summary>
/// A 2D Delaunay triangulation of a point set that can grow. Each insertion removes the triangles whose circumcircle holds the
/// new point and joins the point to the border of the hole. While it is dynamic it takes further points, refines large
/// triangles and merges close vertices.
/// </summary>
public sealed class TrianglulationMesh
{
    private const float CircleTolerance = 0.001f;
    private const float EnclosingScale = 8;

    private readonly List<Vector2> m_Vertices = [];
    private readonly List<int> m_Indices = [];
    private List<int>? m_EffectTriangles = [];
    private List<EdgeIdx>? m_EffectEdges = [];
    private Vector4 m_Box;

    /// <summary>
    /// Triangulates the points in order, inside an enclosing triangle around their box whose corners are dropped at the end;
    /// fewer than three points leave the mesh empty.
    /// </summary>
    public TrianglulationMesh(IReadOnlyList<Vector2> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Count < 3)
            return;

        var (min, max) = (vertices[0], vertices[0]);
        foreach (var vertex in vertices)
            (min, max) = (Vector2.Min(min, vertex), Vector2.Max(max, vertex));

        m_Box = new Vector4(min.x, max.x, min.y, max.y);
        var (halfWidth, halfHeight) = ((max.x - min.x) / 2 + 1, (max.y - min.y) / 2 + 1);
        var center = (min + max) / 2;
        // A triangle of this shape at the box's own size would leave out the box's upper corners, and a point outside every
        // triangle breaks the triangulation around it; grown about the centre it holds the whole box, and the farther its
        // corners lie, the fewer triangles along the hull go with them.
        (halfWidth, halfHeight) = (halfWidth * EnclosingScale, halfHeight * EnclosingScale);
        m_Vertices.Add(new Vector2(center.x - 2 * halfWidth, center.y - halfHeight));
        m_Vertices.Add(new Vector2(center.x, center.y + 2 * halfHeight));
        m_Vertices.Add(new Vector2(center.x + 2 * halfWidth, center.y - halfHeight));
        m_Indices.AddRange([0, 1, 2]);

        foreach (var vertex in vertices)
            AddVertex(vertex);

        // The enclosing triangle's corners go, and with them every triangle that touches them.
        m_Vertices.RemoveRange(0, 3);
        for (var start = m_Indices.Count - 3; start >= 0; start -= 3)
        {
            if (m_Indices[start] < 3 || m_Indices[start + 1] < 3 || m_Indices[start + 2] < 3)
            {
                m_Indices.RemoveRange(start, 3);
                continue;
            }

            for (var k = 0; k < 3; k++)
                m_Indices[start + k] -= 3;
        }
    }

    /// <summary>(minimum x, maximum x, minimum y, maximum y) of the vertices.</summary>
    public Vector4 Box => m_Box;

    public int VertexCount => m_Vertices.Count;

    public int IndexCount => m_Indices.Count;

    /// <summary>
    /// Inserts the point, first moved 0.001 inside the first circumcircle that it lies within 0.001 of; false when no triangle's
    /// circumcircle holds it or the mesh is not dynamic.
    /// </summary>
    public bool AddVertex(Vector2 vertex)
    {
        if (m_EffectTriangles is null || m_EffectEdges is null)
            return false;

        vertex = Nudged(vertex);
        m_EffectTriangles.Clear();
        for (var start = 0; start < m_Indices.Count; start += 3)
        {
            var circle = TriangleAt(start).Circumcircle;
            if (circle.z > (vertex - new Vector2(circle.x, circle.y)).Magnitude)
                m_EffectTriangles.Add(start);
        }

        if (m_EffectTriangles.Count == 0)
            return false;

        m_EffectEdges.Clear();
        foreach (var start in m_EffectTriangles)
        {
            var triangle = IndicesAt(start);
            for (var item = 0; item < 3; item++)
            {
                var edge = triangle[item];
                if (!IsShared(edge, start))
                    m_EffectEdges.Add(edge);
            }
        }

        for (var i = m_EffectTriangles.Count - 1; i >= 0; i--)
            m_Indices.RemoveRange(m_EffectTriangles[i], 3);

        var index = m_Vertices.Count;
        m_Vertices.Add(vertex);
        m_Box = new Vector4(MathF.Min(m_Box.x, vertex.x), MathF.Max(m_Box.y, vertex.x), MathF.Min(m_Box.z, vertex.y),
            MathF.Max(m_Box.w, vertex.y));
        foreach (var edge in m_EffectEdges)
            m_Indices.AddRange([edge.x, edge.y, index]);

        return true;
    }

    /// <summary>Whether further points may be added; a mesh that is not dynamic drops its scratch lists.</summary>
    public void SetDynamic(bool dynamic)
    {
        if (dynamic)
        {
            m_EffectTriangles ??= [];
            m_EffectEdges ??= [];
        }
        else
        {
            (m_EffectTriangles, m_EffectEdges) = (null, null);
        }
    }

    public void GetVertices(List<Vector2> vertices) => vertices.AddRange(m_Vertices);

    public void GetVertices(NativeArray<Vector2> vertices)
    {
        for (var i = 0; i < global::System.Math.Min(m_Vertices.Count, vertices.Length); i++)
            vertices[i] = m_Vertices[i];
    }

    public void GetIndices(List<int> indices) => indices.AddRange(m_Indices);

    public void GetIndices(NativeArray<int> indices)
    {
        for (var i = 0; i < global::System.Math.Min(m_Indices.Count, indices.Length); i++)
            indices[i] = m_Indices[i];
    }

    public bool Contain(Vector2 position)
    {
        if (position.x < m_Box.x || position.x > m_Box.y || position.y < m_Box.z || position.y > m_Box.w)
            return false;

        for (var start = 0; start < m_Indices.Count; start += 3)
        {
            if (TriangleAt(start).Contain(position))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Inserts the centroid of every triangle larger than the area, visiting the positions that held triangles at the start.
    /// </summary>
    public void Subdivide(float minimumArea)
    {
        var count = m_Indices.Count;
        for (var start = 0; start < count && start < m_Indices.Count; start += 3)
        {
            var triangle = TriangleAt(start);
            if (triangle.Area > minimumArea)
                AddVertex(triangle.BaryCenter);
        }
    }

    /// <summary>
    /// Makes every vertex closer than the distance to an earlier one that vertex, following chains
    /// to the first of them; triangles that come to repeat a vertex stay, and the box is kept.
    /// </summary>
    public void MergeVertex(float minimumDistance)
    {
        var count = m_Vertices.Count;
        if (count == 0)
            return;

        var parent = new int[count];
        var removed = new int[count];
        var kept = new List<Vector2>(count) { m_Vertices[0] };
        parent[0] = -1;
        for (var i = 1; i < count; i++)
        {
            parent[i] = -1;
            for (var j = i - 1; j >= 0; j--)
            {
                if ((m_Vertices[i] - m_Vertices[j]).Magnitude < minimumDistance)
                {
                    parent[i] = j;
                    break;
                }
            }

            removed[i] = removed[i - 1] + (parent[i] != -1 ? 1 : 0);
            if (parent[i] == -1)
                kept.Add(m_Vertices[i]);
        }

        for (var k = 0; k < m_Indices.Count; k++)
        {
            var root = m_Indices[k];
            while (parent[root] != -1)
                root = parent[root];

            m_Indices[k] = root - removed[root];
        }

        m_Vertices.Clear();
        m_Vertices.AddRange(kept);
    }

    private Vector2 Nudged(Vector2 vertex)
    {
        for (var start = 0; start < m_Indices.Count; start += 3)
        {
            var circle = TriangleAt(start).Circumcircle;
            var center = new Vector2(circle.x, circle.y);
            var distance = (vertex - center).Magnitude;
            var gap = MathF.Abs(distance - circle.z);
            // A point at the centre of a circle that small has no way in to be moved along.
            if (gap < CircleTolerance && distance > 0)
                return vertex - (vertex - center) * ((gap + CircleTolerance) / distance);
        }

        return vertex;
    }

    private bool IsShared(EdgeIdx edge, int owner)
    {
        foreach (var other in m_EffectTriangles!)
        {
            if (other != owner && IndicesAt(other).Contain(edge))
                return true;
        }

        return false;
    }

    private TriangleIdx IndicesAt(int start) => new(m_Indices[start], m_Indices[start + 1], m_Indices[start + 2]);

    private Triangle2D TriangleAt(int start) =>
        new(m_Vertices[m_Indices[start]], m_Vertices[m_Indices[start + 1]], m_Vertices[m_Indices[start + 2]]);

    /// <summary>An undirected edge: (a, b) equals (b, a).</summary>
    public readonly struct EdgeIdx(int x, int y) : IEquatable<EdgeIdx>
    {
        public readonly int x = x;
        public readonly int y = y;

        public static bool operator ==(EdgeIdx left, EdgeIdx right) => left.Equals(right);

        public static bool operator !=(EdgeIdx left, EdgeIdx right) => !left.Equals(right);

        public bool Equals(EdgeIdx other) => (x == other.x && y == other.y) || (x == other.y && y == other.x);

        public override bool Equals(object? obj) => obj is EdgeIdx other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(global::System.Math.Min(x, y), global::System.Math.Max(x, y));
    }

    /// <summary>A triangle's corners; item 0 is the edge (x, y), 1 is (y, z), 2 is (z, x).</summary>
    public readonly struct TriangleIdx(int x, int y, int z)
    {
        public readonly int x = x;
        public readonly int y = y;
        public readonly int z = z;

        public EdgeIdx this[int item] => item switch
        {
            0 => new EdgeIdx(x, y),
            1 => new EdgeIdx(y, z),
            2 => new EdgeIdx(z, x),
            _ => throw new IndexOutOfRangeException(),
        };

        public bool Contain(EdgeIdx edge) => this[0] == edge || this[1] == edge || this[2] == edge;

        public bool Contain(int p) => p == x || p == y || p == z;
    }
}
