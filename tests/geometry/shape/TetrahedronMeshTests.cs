/*
 * Builds tetrahedron meshes from closed surfaces and checks their geometry, their stored form and
 * how soft bodies made from them behave. The fixture makes a cube and a sphere asset once, writes
 * them to a temporary folder, and the tests load them by name, either from there or from the
 * shipped content. The simulation tests give a loaded mesh to a soft body, disturb
 * body.mesh.vertices and advance it through SubStep, whose call order matters. The remaining tests
 * skip the assets and construct a mesh straight from native arrays. Where a random seed is set, it
 * is set before the mesh is made.
 */
using Tarnel.Physics;
using Tarnel.Shape;

namespace Tarnel.Tests;

/// <summary>The cube and the sphere, made with <see cref="TetrahedronMeshAsset.Create"/>, saved as asset files and loaded back.</summary>
public sealed class StoredTetrahedronMeshes : IDisposable
{
    public const float MinimumQuality = 0.1f;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time the
    /// assets are written into it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tetrahedra").FullName;
    private readonly AssetFolder _made;
    private readonly AssetFolder _shipped = new(Path.Combine(AppContext.BaseDirectory, "content"));

    public StoredTetrahedronMeshes()
    {
        // Seeded once ahead of both makes, so the sphere continues the sequence the cube leaves
        // behind. Swapping the two lines below can therefore change both meshes.
        SharedRandom.Seed(29);
        AssetFiles.Write(TetrahedronMeshAsset.Create(TestSurfaces.ToMesh(Cube), 3, MinimumQuality), Path.Combine(_folder, "cube.asset.json"));
        AssetFiles.Write(TetrahedronMeshAsset.Create(TestSurfaces.ToMesh(Sphere), 4, MinimumQuality), Path.Combine(_folder, "sphere.asset.json"));
        // Opened only after both files are on disk, so it does not matter whether the asset folder
        // notices files added later.
        _made = new AssetFolder(_folder);
    }

    public static (Vector3[] Vertices, int[] Indices) Cube => TestSurfaces.UnitCube();

    public static (Vector3[] Vertices, int[] Indices) Sphere => TestSurfaces.Sphere(1);

    /// <summary>
    /// Any name other than "cube" gives the sphere, so a new asset needs a case here or it will be
    /// compared with the wrong surface.
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Surface(string name) => name == "cube" ? Cube : Sphere;

    /// <summary>A made one, or one of those shipped in the test content.</summary>
    public TetrahedronMeshAsset Load(string name, bool shipped = false) =>
        (shipped ? _shipped : _made).Load<TetrahedronMeshAsset>($"{name}.asset.json");

    /// <summary>
    /// The asset folders go first and the directory last, so that nothing they still hold open can
    /// get in the way of the delete.
    /// </summary>
    public void Dispose()
    {
        _made.Dispose();
        _shipped.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// xUnit builds the fixture once for the class, so its tests load from the same folders; a test
/// that altered a loaded asset could disturb the others.
/// </summary>
public sealed class TetrahedronMeshTests(StoredTetrahedronMeshes stored) : IClassFixture<StoredTetrahedronMeshes>
{
    private const float StepTime = 1 / 60f;

    /// <summary>
    /// Each shape is checked twice, freshly made and as shipped, so a change that only breaks
    /// reading the older stored files still shows.
    /// </summary>
    public static TheoryData<string, bool> Assets => new() { { "cube", false }, { "sphere", false }, { "cube", true }, { "sphere", true } };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Stored_meshes_are_sound(string name, bool shipped)
    {
        var asset = stored.Load(name, shipped);
        // A copy handed out and disposed leaves the asset as it was.
        asset.GetTetrahedronMesh(Allocator.Job).Dispose();
        using var mesh = asset.GetTetrahedronMesh(Allocator.Persistent);
        using var indexMap = asset.GetIndexMap(Allocator.Persistent);
        var surface = StoredTetrahedronMeshes.Surface(name);

        Assert.True(mesh.NumTetrahedrons > 4);
        for (var t = 0; t < mesh.NumTetrahedrons; t++)
        {
            Assert.True(mesh.GetVolume(t) > 0, $"tetrahedron {t}");
            Assert.True(mesh.GetTetrahedron(t).Quality >= StoredTetrahedronMeshes.MinimumQuality, $"tetrahedron {t}");
        }

        var pairs = new HashSet<(int, int)>();
        for (var t = 0; t < mesh.NumTetrahedrons; t++)
        {
            // Walks the six corner pairs of a tetrahedron: (0,1), (0,2), (0,3), (1,2), (1,3),
            // (2,3). When b reaches 3, a moves on and b restarts just after it; the step after
            // (2,3) gives a = 3 and ends the loop.
            for (var (a, b) = (0, 1); a < 3; (a, b) = b == 3 ? (a + 1, a + 2) : (a, b + 1))
            {
                var (x, y) = (mesh.indices[4 * t + a], mesh.indices[4 * t + b]);
                // The smaller index goes first, so an edge shared by several tetrahedra is one
                // entry whichever way round each of them lists it.
                pairs.Add((global::System.Math.Min(x, y), global::System.Math.Max(x, y)));
            }
        }

        // The set holds each edge once, so a duplicate in the mesh makes NumEdges too large. The
        // sorted comparison after it also fails on a pair stored with the larger index first,
        // while the order of the edges is left free.
        Assert.Equal(pairs.Count, mesh.NumEdges);
        Assert.Equal(pairs.Order(), Enumerable.Range(0, mesh.NumEdges).Select(e => (mesh.edgeIndices[2 * e], mesh.edgeIndices[2 * e + 1])).Order());
        // Every render vertex maps to a surface vertex at its place, and those lead the vertex list.
        Assert.Equal(surface.Vertices.Length, indexMap.Length);
        for (var i = 0; i < indexMap.Length; i++)
        {
            // The sphere's 80 triangles bring 240 render vertices but only 42 distinct points, so
            // many entries share a target.
            Assert.InRange(indexMap[i], 0, asset.GetNumOriginVertices - 1);
            Assert.True((mesh.vertices[indexMap[i]] - surface.Vertices[i]).Magnitude < 1e-6f, $"vertex {i}");
        }
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("sphere")]
    public void A_squashed_body_recovers_its_volume(string name)
    {
        using var mesh = stored.Load(name).GetTetrahedronMesh(Allocator.Job);
        var body = new SoftBody { damping = 0.05f };
        body.Initialize(mesh);
        // Taken before the squash. Scaling y by 0.7 leaves 70% of this volume, and the steps must
        // bring the ratio back to within 2% of 1.
        var rest = TotalVolume(body.mesh);
        foreach (ref var vertex in body.mesh.vertices.AsSpan())
            vertex.y *= 0.7f;

        for (var step = 0; step < 200; step++)
            SubStep(ref body);

        Assert.InRange(TotalVolume(body.mesh) / rest, 0.98f, 1.02f);
        body.Dispose();
    }

    [Theory]
    [InlineData("surface", 0f)]
    [InlineData("surface", 1e-3f)]
    [InlineData("first", 0f)]
    [InlineData("every", 0f)]
    [InlineData("every", 1e-3f)]
    public void Fixed_vertices_never_move(string which, float compliance)
    {
        var asset = stored.Load("sphere");
        using var mesh = asset.GetTetrahedronMesh(Allocator.Job);
        var body = new SoftBody { gravity = new Vector3(0, -9.81f, 0), edgeCompilance = compliance, volumeCompilance = compliance };
        body.Initialize(mesh);
        // Surface vertices lead the vertex list, so fixing the first GetNumOriginVertices fixes
        // the whole surface and leaves the inner ones free. "every" falls to the last arm and
        // fixes the lot.
        var fixedCount = which switch { "surface" => asset.GetNumOriginVertices, "first" => 1, _ => body.mesh.NumVertices };
        for (var i = 0; i < fixedCount; i++)
            body.isFixed[i] = 1;

        // A kick, so that the free vertices pull on the fixed ones.
        for (var i = fixedCount; i < body.mesh.NumVertices; i++)
            body.mesh.vertices[i] += new Vector3(0.2f, 0, 0);

        // Copied after the kick, so the free vertex checked at the end must have moved through the
        // simulation and not merely through the kick.
        var before = body.mesh.vertices.ToArray();
        for (var step = 0; step < 60; step++)
            SubStep(ref body);

        for (var i = 0; i < fixedCount; i++)
            Assert.Equal(before[i], body.mesh.vertices[i]);

        // With every vertex fixed there is no free one to look at. Otherwise the last vertex is
        // free, and its movement proves that the body was really being simulated.
        if (fixedCount < body.mesh.NumVertices)
            Assert.NotEqual(before[^1], body.mesh.vertices[^1]);

        body.Dispose();
    }

    [Fact]
    public void A_thin_surface_keeps_its_units()
    {
        SharedRandom.Seed(3);
        var (cube, indices) = TestSurfaces.UnitCube();
        // A slab with x and z at ±1 and y at ±0.125, eight times as wide as it is thick.
        Vector3[] thin = [.. cube.Select(corner => Vector3.Scale(corner, new Vector3(2, 0.25f, 2)))];
        using var vertices = new NativeArray<Vector3>(thin, Allocator.Persistent);
        using var triangles = new NativeArray<int>(indices, Allocator.Persistent);

        using var mesh = new TetrahedronMesh(vertices, triangles, 4, 0.01f);

        for (var i = 0; i < thin.Length; i++)
        {
            // Relies on the input corners leading the mesh's vertices in their own order. Only y,
            // the thin direction, is given a tolerance.
            Assert.Equal(thin[i].x, mesh.vertices[i].x);
            Assert.Equal(thin[i].y, mesh.vertices[i].y, 1e-6f);
            Assert.Equal(thin[i].z, mesh.vertices[i].z);
        }

        // Covers the vertices added inside as well as the corners: none may leave the slab's
        // thickness by more than a thousandth.
        Assert.All(mesh.vertices.ToArray(), vertex => Assert.InRange(vertex.y, -0.125f - 1e-3f, 0.125f + 1e-3f));
        Assert.True(mesh.NumTetrahedrons > 0);
    }

    /// <summary>
    /// The expected volumes are 1 for the cube, which shifting does not change, and 2/3 for the
    /// skew lines: two perpendicular segments of length 2 at distance 1 span 2 · 2 · 1 / 6. A count
    /// of 0 means that the number of tetrahedra is not checked.
    /// </summary>
    [Theory]
    [InlineData("cube far from the origin", 1f, 0)]
    // Points on two skew lines make a tetrahedron of every pair of segments: far more than the store's eight a point.
    [InlineData("two skew lines", 2 / 3f, 1600)]
    public void A_surface_is_filled_whole(string name, float volume, int tetrahedra)
    {
        SharedRandom.Seed(5);
        var (surface, triangles) = name == "two skew lines" ? TestSurfaces.SkewLines(40) : TestSurfaces.UnitCube();
        if (name == "cube far from the origin")
            surface = [.. surface.Select(corner => corner + new Vector3(100, -60, 30))];

        using var vertices = new NativeArray<Vector3>(surface, Allocator.Persistent);
        using var indices = new NativeArray<int>(triangles, Allocator.Persistent);
        using var mesh = new TetrahedronMesh(vertices, indices, 1, 1e-3f);

        Assert.All(Enumerable.Range(0, mesh.NumTetrahedrons), t => Assert.True(mesh.GetVolume(t) > 0));
        // Since each volume was just found positive, an inverted tetrahedron cannot cancel an
        // overlap in this sum. The tolerance is a thousandth of the expected volume.
        Assert.Equal(volume, Enumerable.Range(0, mesh.NumTetrahedrons).Sum(mesh.GetVolume), volume * 1e-3f);
        // 40 segments on each line give 40 · 40 = 1600 pairs, while the 82 points at eight each
        // would come to only 656.
        if (tetrahedra > 0)
            Assert.Equal(tetrahedra, mesh.NumTetrahedrons);
    }

    [Fact]
    public void A_flat_surface_is_refused()
    {
        // One triangle and its reverse: every edge is used once in each direction, so the surface
        // is closed, yet it encloses nothing.
        using var vertices = new NativeArray<Vector3>([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Allocator.Persistent);
        using var triangles = new NativeArray<int>([0, 1, 2, 0, 2, 1], Allocator.Persistent);

        var error = Assert.Throws<ArgumentException>(() => new TetrahedronMesh(vertices, triangles, 2, 0.1f));
        Assert.Contains("around a volume", error.Message);
    }

    /// <summary>
    /// One step of the solver. The volume pass follows the edge pass and so has the last say on
    /// positions, and UpdateVertices must come last because it turns the step's displacement into
    /// velocity.
    /// </summary>
    private static void SubStep(ref SoftBody body)
    {
        body.MoveVertices(StepTime);
        body.SolveTetrahedronEdges(StepTime);
        body.SolveTetrahedronVolumes(StepTime);
        body.UpdateVertices(StepTime);
    }

    private static float TotalVolume(TetrahedronMesh mesh) =>
        Enumerable.Range(0, mesh.NumTetrahedrons).Sum(mesh.GetVolume);
}
