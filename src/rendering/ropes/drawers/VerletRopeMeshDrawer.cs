/*
 * Rebuilds a tube mesh from the rope's current points on each frame that draws. OnFrame has
 * Prepare set up the holder, mesh and renderer, then Build runs Sample, which fills _ropePoints
 * and _yFills side by side. For each sample MoveFrame carries the shared CurveFrame onward and
 * AddRing writes one ring of vertices around it, so samples must be visited in order. FormIndices
 * joins neighbouring rings and closes both ends, and its lists are reused while the ring layout
 * stays the same.
 */
using System.Runtime.InteropServices;

namespace Tarnel.Ropes;

/// <summary>
/// Draws a rope as a tube with end caps on a holder node: rings of vertices at sample points along the rope, turned by a
/// parallel-transported frame, optionally reaching out to a start and an end object and covering only a leading share of it.
/// </summary>
public sealed partial class VerletRopeMeshDrawer : SceneBehaviour
{
    /// <summary>
    /// Used for two measures: a Manhattan distance in world units between points, and a difference
    /// between shares of the rope at the end of Sample.
    /// </summary>
    private const float SamePlace = 0.01f;
    private const float ShortDirection = 0.00001f;
    /// <summary>
    /// Only a starting capacity; the lists grow past it when a rope needs more vertices.
    /// </summary>
    private const int VertexRoom = 512;

    public VerletRope? rope;
    public SceneNode? holder;

    /// <summary>The material of the tube's side, sub-mesh 0.</summary>
    public Material? ropeMaterial;

    /// <summary>The material of the end caps, sub-mesh 1.</summary>
    public Material? ropeSectionMaterial;

    /// <summary>Vertices per ring.</summary>
    public int segFaces = 6;
    public float radius = 0.05f;

    /// <summary>The scale of the V texture coordinate.</summary>
    public float UVFill = 1;

    /// <summary>Runs V from the drawn length down to 0.</summary>
    public bool reverseFill;

    /// <summary>The share of the rope that is drawn.</summary>
    public float length = 1;

    /// <summary>Samples along the whole rope.</summary>
    public float resolution = 5;
    public Transform? startPoint;
    public Transform? endPoint;
    public bool isOnlyApplyStartRotation;
    public bool isOnlyApplyEndRotation;

    private readonly List<int> _triangles = [];
    private readonly List<int> _tbTriangles = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector4> _tangents = [];
    private readonly List<Vector3> _verticies = new(VertexRoom);
    private readonly List<Vector2> _uvs = new(VertexRoom);
    /// <summary>
    /// Parallel to _ropePoints: entry k belongs to point k, and Add is what keeps the two in step.
    /// </summary>
    private readonly List<float> _yFills = [];
    private readonly List<Vector3> _ropePoints = [];
    private bool _useStartPoint;
    private bool _useEndPoint;
    private CurveFrame? _frame;
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    /// <summary>
    /// The clamped copy of length that Sample works with; the public field keeps the value it was
    /// given.
    /// </summary>
    private float _length;

    // The index lists depend on the faces and the rings, not on the triangle count alone, which several pairs share.
    private (int Faces, int Rings) _lastTriangleCount;

    /// <summary>The mesh that the tube is built in; null until the first frame draws.</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>The sample points of the last frame.</summary>
    public IReadOnlyList<Vector3> RopePoints => _ropePoints;

    /// <summary>The V value of each sample point of the last frame, before <see cref="UVFill"/>.</summary>
    public IReadOnlyList<float> YFills => _yFills;

    /// <summary>
    /// Adds up the differences along the axes, so it is stricter than a straight-line distance: an
    /// offset of 0.004 on each axis sums to 0.012 and is not within 0.01, though the distance is
    /// about 0.007.
    /// </summary>
    public static bool ArePointsCloseManhattan(Vector3 pointA, Vector3 pointB, float threshold) =>
        MathF.Abs(pointA.x - pointB.x) + MathF.Abs(pointA.y - pointB.y) + MathF.Abs(pointA.z - pointB.z) <= threshold;

    protected override void OnFrame()
    {
        if (rope.IfAlive() is not { segmentLength: > 1 } drawn || holder.IfAlive() is not { } node)
            return;

        Prepare(node);
        // A resolution of at least 1 keeps the step in Sample finite and no longer than the whole
        // rope.
        if (resolution >= 1 && length > 0)
            Build(drawn);
    }

    protected override void OnDestroyed()
    {
        _mesh?.Destroy();
        base.OnDestroyed();
    }

    private void Prepare(SceneNode node)
    {
        RopeHolder.Reset(node);
        _mesh ??= new Mesh { Name = "verletRopeMesh" };
        // The renderer is fetched once and given the mesh and materials then; later frames refill
        // the same mesh. The array order matches the sub-meshes: side first, caps second.
        if (_meshRenderer is null)
        {
            _meshRenderer = node.GetOrAddComponent<MeshRenderer>();
            _meshRenderer.SharedMesh = _mesh;
            _meshRenderer.SharedMaterials = [ropeMaterial ?? Material.DefaultLit, ropeSectionMaterial ?? Material.DefaultLit];
        }
    }

    private void Build(VerletRope drawn)
    {
        _length = Scalar.Clamp01(length);
        _mesh!.Clear();
        ClearVertices();
        Sample(drawn);

        _frame ??= new CurveFrame();
        _frame.CirclePreset(segFaces);
        // Starting from the same frame on every build makes the twist of the tube depend on the
        // current points alone, so no turn builds up from frame to frame.
        _frame.Reset();
        var m = _ropePoints.Count;
        for (var k = 0; k < m; k++)
        {
            MoveFrame(k, m);
            AddRing(_yFills[k]);
        }

        // Fewer than three faces enclose no tube, and the mesh stays as cleared above. The return
        // also keeps the cap capacity in FormIndices, 6 * faces - 12, from going negative.
        if (segFaces <= 2)
            return;

        // Takes the number of spans between rings, one less than the samples: 6 samples make 5
        // spans.
        FormIndices(segFaces, m - 1);
        _mesh.SubMeshCount = 2;
        // The spans look straight into the lists' storage, so no list may grow while its span is
        // in use. The triangles are handed over on every build, even if FormIndices kept its
        // lists, because the mesh was cleared.
        _mesh.SetVertices(CollectionsMarshal.AsSpan(_verticies));
        _mesh.SetNormals(CollectionsMarshal.AsSpan(_normals));
        _mesh.SetTangents(CollectionsMarshal.AsSpan(_tangents));
        _mesh.SetUvs(CollectionsMarshal.AsSpan(_uvs));
        _mesh.SetTriangles(CollectionsMarshal.AsSpan(_triangles), 0);
        _mesh.SetTriangles(CollectionsMarshal.AsSpan(_tbTriangles), 1);
    }

    private void ClearVertices()
    {
        _verticies.Clear();
        _normals.Clear();
        _tangents.Clear();
        _uvs.Clear();
    }

    /// <summary>
    /// With resolution 5 and a drawn share of 0.5, and no end objects, the samples fall at 0, 0.2,
    /// 0.4 and 0.5. Their fills are the same numbers, or 0.5, 0.3, 0.1 and 0 when reversed.
    /// </summary>
    private void Sample(VerletRope drawn)
    {
        var l = _length;
        var step = 1 / resolution;
        _yFills.Clear();
        _ropePoints.Clear();
        (_useStartPoint, _useEndPoint) = (false, false);
        var p0 = drawn.GetPosition(0);
        // The start object becomes an extra sample ahead of the rope's first point, with the same
        // fill, so V stands still along that piece. One that already touches the rope is left out,
        // which avoids a span of almost no length.
        if (startPoint.IfAlive() is { } start && !ArePointsCloseManhattan(start.position, p0, SamePlace))
        {
            Add(reverseFill ? l : 0, start.position);
            _useStartPoint = true;
        }

        Add(reverseFill ? l : 0, p0);
        var last = 0f;
        for (var f = step; f < l; f = last + step)
        {
            Add(reverseFill ? l - f : f, drawn.GetPosition(f));
            last = f;
        }

        var pe = drawn.GetPosition(l);
        // Adds the exact end unless the last step landed within 0.01 of it, as rounding in the
        // summed steps can make it do; a second ring there would almost coincide with the first.
        if (MathF.Abs(last - l) >= SamePlace)
            Add(reverseFill ? 0 : l, pe);

        // The end object is reached only when the whole rope is drawn; a partly drawn tube stops
        // at its cut.
        if (endPoint.IfAlive() is { } end && l >= 1 && !ArePointsCloseManhattan(end.position, pe, SamePlace))
        {
            Add(reverseFill ? 0 : l, end.position);
            _useEndPoint = true;
        }
    }

    private void Add(float fill, Vector3 point)
    {
        _yFills.Add(fill);
        _ropePoints.Add(point);
    }

    private void MoveFrame(int k, int m)
    {
        var frame = _frame!;
        // _useStartPoint means that Sample found the object alive in this build and made it sample
        // 0, so startPoint can be used here without a check. The end object below works the same
        // way with the last sample.
        if (k == 0 && _useStartPoint && isOnlyApplyStartRotation)
        {
            frame.Transport(startPoint!);
            return;
        }

        if (k == m - 1 && _useEndPoint && isOnlyApplyEndRotation)
        {
            frame.Transport(endPoint!);
            return;
        }

        var point = _ropePoints[k];
        // The clamped indices make the missing neighbour at either end the point itself, which
        // gives zero, so an end follows its one span. Between spans the sum bisects the corner:
        // directions (1, 0, 0) and (0, 1, 0) give (1, 1, 0).
        var f = UnitOrZero(_ropePoints[System.Math.Min(k + 1, m - 1)] - point);
        var g = UnitOrZero(point - _ropePoints[System.Math.Max(k - 1, 0)]);
        frame.Transport(point, f + g);
    }

    private void AddRing(float fill)
    {
        var frame = _frame!;
        for (var v = 0; v < segFaces; v++)
        {
            var (a, b) = (frame.vertices[v].x, frame.vertices[v].y);
            var offset = (frame.normal * a + frame.binormal * b) * radius;
            _verticies.Add(frame.position + offset);
            _normals.Add(offset);
            // Perpendicular to both the curve and the offset, so it runs round the ring.
            var tangent = Vector3.Cross(frame.tangent, offset);
            _tangents.Add(new Vector4(tangent.x, tangent.y, tangent.z, 1));
            _uvs.Add(new Vector2((float)v / segFaces, UVFill * MathF.Max(fill, 0)));
        }
    }

    private void FormIndices(int faces, int rings)
    {
        // Indices depend only on these two counts, so moving points need no new lists. The initial
        // (0, 0) can't match, since Build lets no fewer than three faces through.
        if (_lastTriangleCount == (faces, rings))
            return;

        _lastTriangleCount = (faces, rings);
        _triangles.Clear();
        _tbTriangles.Clear();
        _triangles.EnsureCapacity(6 * faces * rings);
        _tbTriangles.EnsureCapacity(6 * faces - 12);
        // A fan from vertex 0 of the first ring, wound opposite to the fan at the far end so that
        // the two caps face away from each other. Six faces give (0, 2, 1) up to (0, 5, 4).
        for (var i = 2; i < faces; i++)
        {
            AddTriangle(_tbTriangles, 0, i, i - 1);
        }

        for (var r = 0; r < rings; r++)
        {
            // Vertex v of ring r has index faces * r + v, so adding faces moves to the same place
            // on the next ring. With six faces the first quad is (0, 1, 6) and (6, 1, 7).
            var c = faces * r;
            for (var j = 0; j < faces - 1; j++)
            {
                var d = c + j;
                AddTriangle(_triangles, d, d + 1, d + faces);
                AddTriangle(_triangles, d + faces, d + 1, d + faces + 1);
            }

            // The last face wraps round to vertex 0 of both rings, which the inner loop can't
            // reach by adding 1: for six faces, (5, 0, 11) and (11, 0, 6).
            AddTriangle(_triangles, c + faces - 1, c, c + 2 * faces - 1);
            AddTriangle(_triangles, c + 2 * faces - 1, c, c + faces);
        }

        var e = rings * faces;
        for (var i = 0; i < faces - 2; i++)
        {
            AddTriangle(_tbTriangles, e, e + i + 1, e + i + 2);
        }
    }

    private static void AddTriangle(List<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// Samples that nearly coincide give zero instead of a division by a tiny length, so in
    /// MoveFrame the other neighbour alone sets the direction.
    /// </summary>
    private static Vector3 UnitOrZero(Vector3 v) => v.Magnitude is var l and > ShortDirection ? v / l : Vector3.Zero;
}
