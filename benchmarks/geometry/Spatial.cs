/*
 * Builds two indexes over one seeded set of triangles and compares them ray by ray before their
 * casts are timed. BuildHierarchy and BuildTree make the two sides, and the Cast overloads write
 * one triangle number for each ray into arrays that can be compared directly. Run then times
 * tetrahedral builds of two spheres against each other and steps a soft body made from the first
 * sphere. Native memory is released by using or by an explicit Dispose, after its last use.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tarnel;
using Tarnel.Math;
using Tarnel.Physics;
using Tarnel.Shape;
using Tarnel.Tests;

/// <summary>The spatial index against the physics library's tree, the growth of tetrahedral builds, and a quiet soft-body step.</summary>
internal static class Spatial
{
    private const int Triangles = 20_000;
    private const int Rays = 1_000;
    private const int Resolution = 4;
    private const float MinimumQuality = 0.1f;
    private const float Step = 1 / 60f;

    public static void Run()
    {
        var soup = TestSurfaces.Soup(Triangles, 28, size: 3);
        var random = new Random(107);
        // ToArray fixes the rays: a lazy query would draw new random values at each pass, and the
        // two sides would cast different rays.
        var rays = Enumerable.Range(0, Rays)
            .Select(_ => new Ray(TestSurfaces.RandomVector(random) * 100, TestSurfaces.RandomVector(random) - Vector3.One * 0.5f)).ToArray();
        using var vertices = new NativeArray<Vector3>(soup.Vertices, Allocator.Persistent);
        using var indices = new NativeArray<int>(soup.Indices, Allocator.Persistent);
        var hits = new int[Rays];
        var peerHits = new int[Rays];

        // The builds: ours sorts and boxes the triangles at once, the peer's tree takes them one insert at a time.
        Figure.Ratio("bvh-build-vs-jitter", () => BuildHierarchy(vertices, indices).Dispose(), () => BuildTree(soup.Vertices),
            limit: Limit.AtMost(0.5));

        // The casts, each through its built index: the peer's tree after its optimisation, which regroups the inserted proxies.
        var hierarchy = BuildHierarchy(vertices, indices);
        // The mesh casts through this hierarchy, so the hierarchy must outlive the last cast.
        var surface = new GeometricMesh(vertices, indices, hierarchy);
        var tree = BuildTree(soup.Vertices);
        Cast(surface, rays, hits);
        Cast(tree, rays, peerHits);
        // Checked once before the tree is optimised and once after, so that a failure tells
        // whether the inserts or the regrouping caused it.
        if (!hits.SequenceEqual(peerHits))
            throw new InvalidOperationException("The hierarchy and the physics library's tree disagree on the nearest triangles.");

        tree.Optimize();
        Cast(tree, rays, peerHits);
        if (!hits.SequenceEqual(peerHits))
            throw new InvalidOperationException("The hierarchy and the optimised tree disagree on the nearest triangles.");

        Figure.Ratio(
            "bvh-casts-vs-jitter", () => Cast(surface, rays, hits), () => Cast(tree, rays, peerHits), limit: Limit.AtMost(1.0));
        // The timed rounds wrote into the same two arrays, so this checks the last of them.
        if (!hits.SequenceEqual(peerHits))
            throw new InvalidOperationException("The timed casts disagree on the nearest triangles.");

        hierarchy.Dispose();

        var (baseSphere, finerSphere) = (TestSurfaces.ToMesh(TestSurfaces.Sphere(1)), TestSurfaces.ToMesh(TestSurfaces.Sphere(2)));
        // Both sides are our own build, so the figure bounds growth, not speed: the finer sphere
        // may take at most eight times as long as the base one.
        Figure.Ratio("tetra-build-growth", () => Build(finerSphere), () => Build(baseSphere), limit: Limit.AtMost(8));

        var asset = Build(baseSphere);
        // Held to the end of the method, and so released after the body that was initialised from
        // it.
        using var mesh = asset.GetTetrahedronMesh(Allocator.Persistent);
        var body = new SoftBody { edgeCompilance = 1e-4f, volumeCompilance = 1e-4f, damping = 0.02f };
        body.Initialize(mesh);
        // The four calls make one substep of 1/60 second and must keep this order: the edge and
        // volume constraints are solved between the move and the update.
        Figure.Allocation("softbody-substep-alloc", () =>
        {
            body.MoveVertices(Step);
            body.SolveTetrahedronEdges(Step);
            body.SolveTetrahedronVolumes(Step);
            body.UpdateVertices(Step);
        }, limit: Limit.AtMost(0));
        body.Dispose();
    }

    private static TetrahedronMeshAsset Build(Mesh surface)
    {
        // Seeded before each build, so that a build that draws from the shared generator repeats
        // the same work in each round.
        SharedRandom.Seed(112);
        var asset = TetrahedronMeshAsset.Create(surface, Resolution, MinimumQuality);
        using var mesh = asset.GetTetrahedronMesh(Allocator.Job);
        // An empty mesh would be built quickly and make the growth figure meaningless. The mesh is
        // opened just for this count and released on return; the caller gets the asset.
        if (mesh.NumTetrahedrons == 0)
            throw new InvalidOperationException("The sphere was not filled.");

        return asset;
    }

    private static BoundingVolumeHierarchy BuildHierarchy(NativeArray<Vector3> vertices, NativeArray<int> indices)
    {
        // Three indices make a triangle, so 60,000 indices need room for 20,000. The caller owns
        // the result and must dispose it.
        var hierarchy = new BoundingVolumeHierarchy(indices.Length / 3);
        hierarchy.Add(vertices, indices);
        hierarchy.Build();
        return hierarchy;
    }

    /// <summary>
    /// A miss is written as -1, which no triangle has as its number, so that hits and misses
    /// compare in one pass. The array needs a place for each ray.
    /// </summary>
    private static void Cast(GeometricMesh mesh, Ray[] rays, int[] hits)
    {
        for (var i = 0; i < rays.Length; i++)
            hits[i] = mesh.Raycast(rays[i], out _, out _, out var triangle) ? triangle : -1;
    }

    // The peer: the same triangles as proxies of the physics library's dynamic tree, each tested exactly the same way.
    private static DynamicTree BuildTree(Vector3[] vertices)
    {
        var tree = new DynamicTree(static (_, _) => true);
        // Takes the vertices three by three without the indices: triangle 2 is vertices 6, 7 and
        // 8. The numbers match the hierarchy's only while the soup's indices list the triangles in
        // this same order.
        for (var t = 0; t < vertices.Length / 3; t++)
            tree.AddProxy(new TriangleProxy(t, new Triangle(vertices[3 * t], vertices[3 * t + 1], vertices[3 * t + 2])), active: false);

        return tree;
    }

    private static void Cast(DynamicTree tree, Ray[] rays, int[] hits)
    {
        for (var i = 0; i < rays.Length; i++)
        {
            var (origin, direction) = (ToSolver(rays[i].Origin), ToSolver(rays[i].Direction));
            // The cast to TriangleProxy holds because BuildTree adds no other kind of proxy.
            hits[i] = tree.RayCast(origin, direction, null, null, out var proxy, out _, out _) ? ((TriangleProxy)proxy!).Index : -1;
        }
    }

    private static JVector ToSolver(Vector3 value) => new(value.x, value.y, value.z);

    private sealed class TriangleProxy(int index, Triangle triangle) : IDynamicTreeProxy, IRayCastable
    {
        public int Index => index;

        public int NodePtr { get; set; }

        /// <summary>
        /// Jitter keeps the element's place in its proxy set here; -1 means that it is in none yet.
        /// </summary>
        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        /// <summary>
        /// Computed once from the triangle, which does not move, in keeping with the zero velocity.
        /// </summary>
        public JBoundingBox WorldBoundingBox { get; } = new(ToSolver(triangle.Box.Min), ToSolver(triangle.Box.Max));

        /// <summary>
        /// Hands the ray back to our own triangle test, so that a disagreement points to the index
        /// and not to the intersection arithmetic. The normal stays zero, as Cast discards it.
        /// </summary>
        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            normal = JVector.Zero;
            var ray = new Ray(new Vector3(origin.X, origin.Y, origin.Z), new Vector3(direction.X, direction.Y, direction.Z));
            return triangle.Raycast(ray, out lambda);
        }
    }
}
