/*
 * Checks rays, sweeps and overlap queries against positions that can be worked out by hand. The
 * tests place colliders with the Add of PhysicsTest and ask Physics directly; only the last one
 * lets time pass, so the others also show that queries need no step after a change. A test that
 * provokes a logged failure clears the log, because disposal demands an empty one.
 */
namespace Lumwick.Platform.Tests;

public sealed class QueryTests : PhysicsTest
{
    [Fact]
    public void Rays_and_sweeps_meet_scaled_and_turned_shapes_where_geometry_says()
    {
        // The fixed seed gives the same 300 cases on every run, 75 of each shape.
        var random = new Random(7);
        float Next(float min, float max) => min + random.NextSingle() * (max - min);
        Vector3 NextVector(float min, float max) => new(Next(min, max), Next(min, max), Next(min, max));

        for (var i = 0; i < 300; i++)
        {
            var (position, scale) = (NextVector(-20, 20), NextVector(0.5f, 3));
            Collider collider = (i % 4) switch
            {
                0 => Add<BoxCollider>(position),
                1 => Add<SphereCollider>(position),
                2 => Add<CapsuleCollider>(position),
                _ => Add<MeshCollider>(position),
            };
            (collider as MeshCollider)?.Mesh = Primitives.Cube;
            var transform = collider.Transform;
            (transform.localScale, transform.eulerAngles) = (scale, NextVector(0, 360));

            // Head-on along the node's own x axis, every shape presents a face or a crest at a known distance.
            var gap = 10 - (i % 4) switch
            {
                1 => MathF.Max(scale.x, MathF.Max(scale.y, scale.z)),
                2 => MathF.Max(scale.x, scale.z),
                _ => scale.x,
            } / 2;
            // Box and cube are hit off the centre of the face, still within its smallest half
            // width of 0.25; the round shapes are hit on the axis, where alone the known distance
            // holds.
            var aside = i % 4 is 0 or 3 ? transform.Up * 0.1f + transform.Forward * 0.03f : Vector3.Zero;
            var ray = new Ray(position + aside - transform.Right * 10, transform.Right);
            // With its radius of 0.1 the capsule reaches 0.4 + 0.1 = 0.5 ahead of the ray's
            // origin, so it touches that much sooner.
            var end = transform.Right * 0.4f;

            Assert.True(Physics.Raycast(ray, out var hit));
            // A sphere takes the largest of the three scales, so one scaled (1, 2, 3) is met after
            // 10 - 3 / 2 = 8.5; a capsule's radius takes the larger of x and z.
            Assert.Equal(gap, hit.Distance, 1e-3f);
            AssertNear(-transform.Right, hit.Normal);
            // The origin lies straight out from the hit along the normal, so the closest point and
            // the hit coincide.
            AssertNear(hit.Point, collider.ClosestPoint(ray.Origin));
            Assert.False(Physics.Raycast(ray, out _, gap - 0.01f));
            Assert.True(Physics.SphereCast(ray, 0.3f, out hit));
            Assert.Equal(gap - 0.3f, hit.Distance, 0.01f);
            AssertNear(-transform.Right, hit.Normal, 0.1f);
            AssertNear(ray.GetPoint(gap), hit.Point, 0.1f);
            Assert.True(Physics.BoxCast(ray, new(0.2f, 0.5f, 0.5f), transform.rotation, out hit));
            Assert.Equal(gap - 0.2f, hit.Distance, 0.01f);
            Assert.True(Physics.CapsuleCast(ray.Origin - end, ray.Origin + end, 0.1f, ray.Direction, out hit));
            Assert.Equal(gap - 0.5f, hit.Distance, 0.01f);
            collider.Node.DestroyNow();
        }
    }

    [Fact]
    public void Only_a_sweep_for_all_hits_reports_what_it_starts_in()
    {
        var (around, below) = (Add<BoxCollider>(Vector3.Zero), Add<BoxCollider>(Vector3.Down * 3));
        var (ray, hits) = (new Ray(Vector3.Zero, Vector3.Down), new RaycastHit[4]);

        Assert.Same(below, Assert.Single(Physics.RaycastAll(ray)).Collider);
        Assert.True(Physics.SphereCast(ray, 0.1f, out var hit) && hit.Collider == below);
        // The ray starts inside the upper box. A sweep of 0.01 cannot reach the lower one, whose
        // top is at -2.5, so the one hit is the box around the start, at distance 0.
        Assert.Equal(1, Physics.BoxCastAll(ray, Vector3.One / 10, Quaternion.Identity, hits, 0.01f));
        Assert.Equal((around, 0), (hits[0].Collider, hits[0].Distance));
    }

    [Fact]
    public void Queries_see_the_changes_of_the_same_frame()
    {
        var box = Add<BoxCollider>(new(5, -3, 0));
        var body = Add<RigidBody>(Vector3.Down * 3);
        SceneNode? Hit() => Physics.Raycast(new(Vector3.Zero, Vector3.Down), out var hit) ? hit.Node : null;
        Assert.Null(Hit());

        // Parenting keeps the box at (5, -3, 0), so moving the body by -5 carries it to (0, -3,
        // 0), under the ray. The hit then names the body's node, not the box's.
        box.Transform.SetParent(body.Transform);
        body.Transform.position = new(-5, -3, 0);
        Assert.Same(body.Node, Hit());
        // The top of the box at -2.5 is 0.5 from the sphere's centre, within the radius of 0.6.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Down * 2, 0.6f, new Collider[2]));

        box.Node.Layer = Physics.IgnoreRaycastLayer;
        Assert.Null(Hit());
        (box.Node.Layer, box.IsTrigger) = (0, true);
        Assert.NotNull(Hit());
        Physics.QueriesHitTriggers = false;
        Assert.Null(Hit());
        // Solid again, so the last miss can only come from the inactive body.
        box.IsTrigger = false;
        body.Node.SetActive(false);
        Assert.Null(Hit());
    }

    [Fact]
    public void A_mesh_hit_has_its_triangle_and_texture_coordinates()
    {
        Add<MeshCollider>(Vector3.Forward).Mesh = Primitives.Quad;

        Assert.True(Physics.Raycast(new(new(0.25f, -0.1f, 0), Vector3.Forward), out var hit));

        Assert.NotNull(hit.TriangleIndex);
        // The quad's coordinates are x and y plus 0.5: 0.25 gives 0.75 and -0.1 gives 0.4.
        AssertNear(new(0.75f, 0.4f), hit.Uv);
    }

    [Fact]
    public void A_mirrored_mesh_is_hit_on_its_outside_and_a_broken_one_spoils_no_query()
    {
        // The negative scale turns the winding of the triangles round, yet the ray must meet the
        // near face at 2 - 0.5 = 1.5.
        var mirrored = Add<MeshCollider>(Vector3.Forward * 2);
        (mirrored.Mesh, mirrored.Transform.localScale) = (Primitives.Cube, new(-1, 1, 1));
        // Its triangle names vertices the mesh does not have, and it stands nearer than the cube,
        // right in the way of the ray.
        var broken = Add<MeshCollider>(Vector3.Forward).Mesh = new Mesh();
        broken.SetTriangles([0, 1, 2]);

        Assert.True(Physics.Raycast(new(Vector3.Up / 10, Vector3.Forward), out var hit));

        AssertNear(new(0, 0.1f, 1.5f), hit.Point);
        Assert.Single(Host.Failures);
        Host.ClearLog();
    }

    [Fact]
    public void Nonsense_misses_or_is_refused_and_leaves_the_world_sound()
    {
        var nan = Vector3.One * float.NaN;
        var body = Add<BoxCollider>(Vector3.Down * 3).Node.AddComponent<RigidBody>();
        Add<BoxCollider>(nan).Node.AddComponent<RigidBody>();
        // Lies on the ray ahead of the body, so the single hit at the end also shows that a sphere
        // without a radius is not met.
        Add<SphereCollider>(Vector3.Down).Radius = 0;
        var down = new Ray(Vector3.Zero, Vector3.Down);

        Assert.False(Physics.Raycast(new(nan, Vector3.Down), out _));
        Assert.False(Physics.Raycast(new(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(Physics.SphereCast(down, float.NaN, out _));
        Assert.False(Physics.BoxCast(down, Vector3.Zero, Quaternion.Identity, out _));
        Assert.False(Physics.BoxCast(down, Vector3.One, new Quaternion(float.NaN, 0, 0, 1), out _));
        Assert.Throws<ArgumentException>(() => body.AddForce(nan));
        // Time passes with the NaN body still in the world, and the sound one must come out where
        // the ray can find it.
        Host.Advance(0.5);

        Assert.Same(body, Assert.Single(Physics.RaycastAll(down)).Body);
    }
}
