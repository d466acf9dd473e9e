/*
 * Drives the 3D and the flat physics world through 400 frames of random changes per seed. The
 * tests hand Churn one function that gives a node its collider and another that alters its body;
 * Churn mixes them with moves, re-parenting, destruction and layer changes, then steps the host
 * and runs queries. About half the nodes also carry a Meddler, which makes further changes from
 * inside contact and volume events. An exception fails the run, and so does a position that is not
 * finite at the end. Numbers come from seeded generators, so adding, removing or reordering draws
 * changes what a seed covers.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Random changes to bodies and colliders, from tests and from contact handlers, must neither fail nor poison a world.</summary>
public sealed class ChurnTests : PhysicsTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_world_stays_sound_however_its_bodies_churn(int seed) => Churn(seed, Add3D, Change3D);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_flat_world_stays_sound_however_its_bodies_churn(int seed) => Churn(seed, Add2D, Change2D);

    /// <summary>
    /// Makes one change per frame, steps the world and queries it. The floor is left out of the
    /// list of nodes, so no change made here reaches it.
    /// </summary>
    private void Churn(int seed, Action<SceneNode, Random> add, Action<SceneNode, Random> change)
    {
        var random = new Random(seed);
        var floor = new SceneNode("floor");
        add(floor, random);
        floor.Transform.localScale = new(40, 1, 40);
        // One pair of buffers serves the queries of all frames. Their contents are not examined;
        // the queries only have to get through a world in this state.
        var (nodes, hits, found) = (new List<SceneNode>(), new RaycastHit[8], new Collider[8]);
        for (var frame = 0; frame < 400; frame++)
        {
            // Both picks depend on the same count, so they are null together. They may also be the
            // same node.
            var some = nodes.Count > 0 ? nodes[random.Next(nodes.Count)] : null;
            var other = nodes.Count > 0 ? nodes[random.Next(nodes.Count)] : null;
            // Cases that need a node do nothing while the list is empty. Two draws in ten add one,
            // which comes to about 80 nodes over the run.
            switch (random.Next(10))
            {
                case 0 or 1:
                    var node = new SceneNode($"n{frame}");
                    node.Transform.position = Within(random, 8);
                    add(node, random);
                    // Seeded by the frame, so a meddler draws from its own sequence and does not
                    // use up numbers of the main one.
                    if (random.Next(2) == 0)
                        node.AddComponent<Meddler>().Random = new Random(frame);

                    nodes.Add(node);
                    break;
                // A node must not be hung below itself or one of its own descendants, which would
                // close a loop in the tree.
                case 2 when some is not null && !other!.Transform.IsWithin(some.Transform):
                    some.Transform.SetParent(random.Next(2) == 0 ? other.Transform : null, keepWorldPose: random.Next(2) == 0);
                    break;
                case 3 when some is not null:
                    some.Destroy();
                    break;
                case 4 when some is not null:
                    some.Layer = random.Next(4);
                    break;
                case 5 when some is not null:
                    some.SetActive(!some.ActiveSelf);
                    break;
                case 6 when some is not null:
                    (some.Transform.localScale, some.Transform.eulerAngles) = (Within(random, 2), Within(random, 360));
                    break;
                case 7 when some is not null:
                    // One move in four puts the node at a place that is no number, which the world
                    // has to survive until the node is moved again.
                    some.Transform.position = random.Next(4) == 0 ? Vector3.One * float.NaN : Within(random, 8);
                    break;
                case 8:
                    // The layers are drawn from the same four that nodes are put on. The pair may
                    // be one layer twice, and a later draw can undo an earlier one.
                    var (first, second, ignored) = (random.Next(4), random.Next(4), random.Next(2) == 0);
                    Physics.Layers.SetIgnored(first, second, ignored);
                    Physics2D.Layers.SetIgnored(first, second, ignored);
                    break;
                case 9 when some is not null:
                    change(some, random);
                    break;
            }

            // A frame lasts 0, 0.02 or 0.04 seconds, so changes also meet frames in which no time
            // passes.
            Host.Step(1, random.Next(3) * 0.02);
            // Handlers may have destroyed nodes during the step, and a node takes its children
            // along. Dead ones must go before the next frame picks from the list.
            nodes.RemoveAll(node => !node.IsAlive());
            var ray = new Ray(Within(random, 10), Within(random, 1));
            Physics.RaycastAll(ray, hits);
            Physics.SphereCastAll(ray, 0.3f, hits);
            Physics.OverlapSphere(Within(random, 5), 2, found);
        }

        // Poses that were no number, once mended, must leave nothing behind in either world.
        nodes.ForEach(node => (node.Transform.localPosition, node.Transform.localScale) = (Within(random, 8), Vector3.One));

        Host.Advance(1);
        // Only finiteness is asked for: a node that fell far below the floor still passes.
        Assert.All(nodes, node => Assert.True(node.Transform.position.IsFinite(), $"{node.Path} is at {node.Transform.position}."));
    }

    /// <summary>
    /// Sideways values lie on both sides of zero, but height starts at zero: a range of 8 gives x
    /// and z from -8 to 8 and y from 0 to 8. The three draws are made in the order x, y, z.
    /// </summary>
    private static Vector3 Within(Random random, float range) =>
        new(Next(random, -range, range), Next(random, 0, range), Next(random, -range, range));

    /// <summary>
    /// NextSingle stays below 1, so the result runs from min up to max.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + random.NextSingle() * (max - min);

    /// <summary>
    /// The floor gets a box without using up a draw. The direction is drawn for a capsule only,
    /// since the right side of a null-conditional assignment is skipped when its target is null.
    /// </summary>
    private static void Add3D(SceneNode node, Random random)
    {
        Collider collider = (node.Name == "floor" ? 0 : random.Next(4)) switch
        {
            0 => node.AddComponent<BoxCollider>(),
            1 => node.AddComponent<SphereCollider>(),
            2 => node.AddComponent<CapsuleCollider>(),
            _ => node.AddComponent<MeshCollider>(),
        };
        (collider as MeshCollider)?.Mesh = Primitives.Cube;
        (collider as CapsuleCollider)?.Direction = random.Next(3);
        // Leaves before the draws below, so the floor stays solid and has no body.
        if (node.Name == "floor")
            return;

        // A quarter become triggers and two thirds get a body; the rest are static colliders.
        collider.IsTrigger = random.Next(4) == 0;
        if (random.Next(3) > 0)
            node.AddComponent<RigidBody>();
    }

    /// <summary>
    /// A node without a body gets one. Otherwise destroying the body, flipping it and pushing it
    /// come up equally often: one third, then half of the remaining two thirds each.
    /// </summary>
    private static void Change3D(SceneNode node, Random random)
    {
        if (node.GetComponent<RigidBody>() is not { } body)
            node.AddComponent<RigidBody>();
        else if (random.Next(3) == 0)
            body.DestroyNow();
        else if (random.Next(2) == 0)
            body.IsKinematic = !body.IsKinematic;
        else
            body.AddForce(Within(random, 5), (ForceMode)new[] { 0, 1, 2, 5 }[random.Next(4)]);
    }

    private static void Add2D(SceneNode node, Random random)
    {
        // The polygon's fourth point dips to 0.3 between two corners at height 1, which makes the
        // shape concave.
        Collider2D collider = (node.Name == "floor" ? 0 : random.Next(4)) switch
        {
            0 => node.AddComponent<BoxCollider2D>(),
            1 => node.AddComponent<CircleCollider2D>(),
            2 => node.AddComponent<PolygonCollider2D>(),
            _ => node.AddComponent<EdgeCollider2D>(),
        };
        (collider as PolygonCollider2D)?.Points = [new(0, 0), new(1, 0), new(1, 1), new(0.5f, 0.3f), new(0, 1)];
        if (node.Name == "floor")
            return;

        collider.IsTrigger = random.Next(4) == 0;
        if (random.Next(3) > 0)
            node.AddComponent<RigidBody2D>().FreezeRotation = random.Next(2) == 0;
    }

    private static void Change2D(SceneNode node, Random random)
    {
        if (node.GetComponent<RigidBody2D>() is not { } body)
            node.AddComponent<RigidBody2D>();
        else if (random.Next(3) == 0)
            body.DestroyNow();
        else if (random.Next(2) == 0)
            body.IsKinematic = !body.IsKinematic;
        else
            (body.Velocity, body.GravityScale, body.Drag, body.Mass) = (Within(random, 5), Next(random, -1, 2), Next(random, 0, 3), 2);
    }

    /// <summary>Destroys, moves, deactivates and re-parents what it touches, or itself.</summary>
    private sealed class Meddler : SceneBehaviour, IContactListener, IVolumeListener, IContactListener2D, IVolumeListener2D
    {
        /// <summary>
        /// Replaced by Churn right after the component is added.
        /// </summary>
        public Random Random { get; set; } = new(0);

        public void OnContactEnter(Contact contact) => Meddle(contact.Node);

        /// <summary>
        /// Stay events repeat for as long as a touch lasts, so they act on one call in twenty;
        /// otherwise they would drown out the enters and exits.
        /// </summary>
        public void OnContactStay(Contact contact) => Meddle(contact.Node, rarely: true);

        public void OnContactExit(Contact contact) => Meddle(contact.Node);

        public void OnVolumeEnter(Collider other) => Meddle(other.Node);

        public void OnVolumeStay(Collider other) => Meddle(other.Node, rarely: true);

        public void OnVolumeExit(Collider other) => Meddle(other.Node);

        public void OnContactEnter2D(Contact2D contact) => Meddle(contact.Node);

        public void OnContactStay2D(Contact2D contact) => Meddle(contact.Node, rarely: true);

        public void OnContactExit2D(Contact2D contact) => Meddle(contact.Node);

        public void OnVolumeEnter2D(Collider2D other) => Meddle(other.Node);

        public void OnVolumeStay2D(Collider2D other) => Meddle(other.Node, rarely: true);

        public void OnVolumeExit2D(Collider2D other) => Meddle(other.Node, rarely: true);

        /// <summary>
        /// Runs inside an event of the physics world, so its changes hit bodies and colliders whose
        /// events are still being told.
        /// </summary>
        private void Meddle(SceneNode other, bool rarely = false)
        {
            // An earlier handler may already have destroyed the other node. The floor is spared by
            // its name, and the number for rare calls is drawn only when one is asked for.
            if (!other.IsAlive() || other.Name == "floor" || (rarely && Random.Next(20) > 0))
                return;

            switch (Random.Next(6))
            {
                case 0:
                    other.Destroy();
                    break;
                case 1:
                    other.Transform.position += Vector3.Up;
                    break;
                case 2:
                    // Removes the listener's own node while its handler is still running.
                    Node.DestroyNow();
                    break;
                case 3:
                    other.SetActive(false);
                    break;
                // Skipped when the other node is below this one, as the tree would then loop.
                case 4 when !other.Transform.IsWithin(Transform):
                    Transform.SetParent(other.Transform);
                    break;
                case 5 when GetComponent<RigidBody>() is { } body:
                    body.IsKinematic = !body.IsKinematic;
                    break;
            }
        }
    }
}
