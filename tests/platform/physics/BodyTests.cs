/*
 * Checks how rigid bodies, colliders and triggers behave once simulated time passes. A test places
 * nodes above a shared static floor, lets the host advance, then compares poses, the sleeping
 * state and the events that a Witness component wrote down in order. Changes to the scene between
 * two advances are seen by the world in the next one, so a test first brings a body to rest and
 * only then disturbs it. Event texts end in the name of the other node, which makes the names
 * given to nodes part of the expectations.
 */
namespace Lumwick.Platform.Tests;

public sealed class BodyTests : PhysicsTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may destroy this floor, listen on
    /// it or spoil its position without disturbing the next.
    /// </summary>
    private readonly BoxCollider _floor;

    /// <summary>
    /// The floor is one unit thick and centred at -0.5, so its top lies at y = 0. A unit box
    /// therefore rests with its centre at 0.5, the height that many expectations below are counted
    /// from.
    /// </summary>
    public BodyTests()
    {
        _floor = Add<BoxCollider>(Vector3.Down / 2, "floor");
        _floor.Size = new(20, 1, 20);
    }

    [Fact]
    public void A_stack_rests_and_settles_again_when_its_lowest_box_is_taken()
    {
        var stack = new[] { 0.5f, 1.5f, 2.5f }.Select(height => AddBody(new(0, height, 0))).ToArray();
        Host.Advance(3);
        Assert.All(stack, body => Assert.True(body.IsSleeping));
        AssertNear(new(0, 2.5f, 0), stack[2].Transform.position, 0.06f);

        // Turned kinematic first, so that the box hangs where it is put instead of falling from
        // there. The two boxes above have lost their support while asleep and must wake: the top
        // one sinks from 2.5 to 1.5.
        stack[0].IsKinematic = true;
        stack[0].Transform.position = new(5, 5, 0);
        Host.Advance(4);

        AssertNear(new(5, 5, 0), stack[0].Transform.position);
        AssertNear(new(0, 1.5f, 0), stack[2].Transform.position, 0.15f);
        Assert.True(stack[2].IsSleeping);
    }

    [Fact]
    public void A_falling_body_passes_a_trigger_lands_and_begins_again_when_it_turns_dynamic()
    {
        var gate = Add<SphereCollider>(Vector3.Up * 4, "gate");
        gate.IsTrigger = true;
        var atGate = gate.Node.AddComponent<Witness>();
        var body = AddBody(Vector3.Up * 5.5f);
        var witness = body.Node.AddComponent<Witness>();
        Host.Advance(3);

        Assert.Equal(["in box", "within box", "out box"], atGate.Events);
        // Just the first five events are compared, so whatever the body reports after it has
        // landed does not matter here.
        Assert.Equal(["in gate", "within gate", "out gate", "enter floor", "stay floor"], witness.Events.Take(5));

        // Both flips happen with no step between them. The contact must still end and begin anew,
        // hence an exit before the second enter although the body never left the floor.
        witness.Events.Clear();
        body.IsKinematic = true;
        body.IsKinematic = false;
        Host.Advance(0.2);
        Assert.Equal(["exit floor", "enter floor", "stay floor"], witness.Events);
    }

    [Fact]
    public void A_body_that_came_to_rest_while_nobody_listened_meets_the_next_one_at_rest()
    {
        // Its collider is off, so nothing is listened to yet; switching it on later changes no node's components.
        var falling = AddBody(new(0, 10, 5));
        var witness = falling.Node.AddComponent<Witness>();
        var collider = falling.GetComponent<BoxCollider>()!;
        (collider.Enabled, falling.IsKinematic) = (false, true);

        // Thrown and at rest while nobody listens, so its throw is the last velocity that it was given.
        var resting = AddBody(new(0, 0.5f, 0));
        // The throw ends in a slide to rest. If an impact were told with this last given speed
        // instead of the current one, about 3 would show up in the x range checked below.
        resting.Velocity = Vector3.Right * 3;
        Host.Advance(3);
        Assert.True(resting.IsSleeping);

        // Centres 1.5 apart leave a gap of half a unit between the boxes, enough for the upper one
        // to gain speed before it hits.
        falling.Transform.position = resting.Transform.position + Vector3.Up * 1.5f;
        (collider.Enabled, falling.IsKinematic) = (true, false);
        Host.Advance(1);

        Assert.Contains("enter box", witness.Events);
        Assert.InRange(witness.Impact.Velocity.x, -0.1f, 0.1f);
        // The upper box falls, yet y is positive: the impact velocity is that of the other side as
        // seen from the listener.
        Assert.InRange(witness.Impact.Velocity.y, 1, 6);
    }

    [Fact]
    public void Each_side_gets_the_normal_towards_itself_and_may_destroy_the_other()
    {
        var body = AddBody(Vector3.Up);
        var (falling, ground) = (body.Node.AddComponent<Witness>(), _floor.Node.AddComponent<Witness>());
        // The body destroys its own node from within its enter handler. The floor must still hear
        // both the enter and the exit, and the normals stay readable because the witness objects
        // keep the last impact.
        falling.OnEnter = body.Node.DestroyNow;
        Host.Advance(1);

        AssertNear(Vector3.Up, falling.Impact.Normal);
        AssertNear(Vector3.Down, ground.Impact.Normal);
        // A box dropped from 1 falls half a unit before it touches. Under a gravity of 9.81 that
        // gives the root of 2 * 9.81 * 0.5, about 3.1.
        Assert.InRange(falling.Impact.Velocity.y, 2.5f, 3.5f);
        Assert.Equal(["enter box", "exit box"], ground.Events);
    }

    /// <summary>
    /// Speeds that a push of 10 gives to a mass of 2 with steps of 0.02 seconds. Force gives 10 / 2
    /// * 0.02 = 0.1 and Impulse 10 / 2 = 5; VelocityChange ignores the mass and gives 10, as does
    /// Acceleration with 10 * 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Impulse, 5)]
    [InlineData(ForceMode.VelocityChange, 10)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    public void A_force_acts_in_the_frame_in_which_the_body_turns_dynamic(ForceMode mode, float speed)
    {
        var body = AddBody(Vector3.Up * 5);
        (body.Mass, body.UseGravity, body.IsKinematic) = (2, false, true);
        Host.Advance(0.1);

        body.IsKinematic = false;
        // Pushed right after the flip, before a step has run, so the force is lost if the body
        // turns dynamic only in the next step.
        body.AddForce(Vector3.Right * 10, mode);
        Host.Step(10, Time.FixedDelta);

        // Ten steps of 0.02 seconds last 0.2 seconds, so the way covered is a fifth of the speed.
        // Gravity is off, which keeps y at 5.
        AssertNear(new(speed / 5, 5, 0), body.Transform.position);
    }

    [Fact]
    public void A_body_whose_file_gives_it_no_mass_moves_as_one_of_mass_one()
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "crate.template.json"), """
            { "position": [0, 5, 0], "components": [{ "$type": "BoxCollider" }, { "$type": "RigidBody", "mass": 0, "useGravity": false }] }
            """);
        using var store = new AssetFolder(Host.DataFolder);
        var body = store.Load<SceneNode>("crate.template.json").Instantiate().GetComponent<RigidBody>()!;

        // An impulse of 1 on a mass of 1 gives a speed of 1, and 0.2 seconds of it give the 0.2
        // expected below. Dividing by the zero from the file would give no finite place.
        body.AddForce(Vector3.Right, ForceMode.Impulse);
        Host.Step(10, Time.FixedDelta);

        AssertNear(new(0.2f, 5, 0), body.Transform.position);
    }

    [Fact]
    public void Nested_bodies_follow_their_parent_only_while_kinematic()
    {
        // The parent falls from 3 to 0.5. The carried body keeps its offset of 2 above it and ends
        // at 2.5, while the loose one already lies on the floor and would be dragged 2.5 below its
        // place if it followed.
        var (carried, loose, parent) = (AddBody(new(0, 5, 0)), AddBody(new(3, 0.5f, 0)), AddBody(new(0, 3, 0)));
        carried.IsKinematic = true;
        carried.Transform.SetParent(parent.Transform);
        loose.Transform.SetParent(parent.Transform);
        Host.Advance(3);

        AssertNear(new(0, 2.5f, 0), carried.Transform.position, 0.06f);
        AssertNear(new(3, 0.5f, 0), loose.Transform.position, 0.06f);
    }

    [Fact]
    public void An_offset_collider_rests_on_a_mesh_until_their_layers_ignore_each_other()
    {
        // The cube is scaled to a height of 2 around y = 1, so its top is at 2 and its underside
        // on the floor.
        var table = Add<MeshCollider>(Vector3.Up);
        (table.Mesh, table.Transform.localScale, table.Node.Layer) = (Primitives.Cube, new(4, 2, 4), 9);
        var body = AddBody(Vector3.Up * 2.5f);
        // Raising the box by half its height puts its underside at the body's own position. The
        // body thus rests at 2 on the table, and at 0 on the floor once the layers ignore each
        // other.
        body.GetComponent<BoxCollider>()!.Center = Vector3.Up / 2;
        Host.Advance(3);
        AssertNear(Vector3.Up * 2, body.Transform.position, 0.1f);

        Physics.Layers.SetIgnored(0, 9);
        Host.Advance(3);
        Assert.Equal(0, body.Transform.position.y, 0.06f);
    }

    [Fact]
    public void A_contact_whose_other_side_is_destroyed_before_it_is_told_does_not_end_either()
    {
        var body = AddBody(Vector3.Up);
        var falling = body.Node.AddComponent<Witness>();
        // The floor destroys itself in its own enter handler, which runs before the falling body
        // is told. That body never heard an enter, so it must not hear an exit either.
        _floor.Node.AddComponent<Witness>().OnEnter = _floor.Node.DestroyNow;
        Host.Advance(1);

        Assert.False(_floor.IsAlive());
        Assert.Empty(falling.Events);
    }

    [Fact]
    public void A_collider_that_passes_to_another_body_leaves_the_trigger_for_one_and_enters_it_for_the_other()
    {
        Add<BoxCollider>(Vector3.Up * 5, "gate").IsTrigger = true;
        var (first, second) = (Add<Witness>(Vector3.Zero), Add<Witness>(Vector3.Zero));
        // Kinematic holders do not fall, so the sphere stays at the height of the gate and events
        // come from the change of owner alone.
        first.Node.AddComponent<RigidBody>().IsKinematic = second.Node.AddComponent<RigidBody>().IsKinematic = true;
        var part = Add<SphereCollider>(Vector3.Up * 5);
        foreach (var holder in new[] { first, second })
        {
            // The sphere keeps its place in the world when it gets a new parent. In the second
            // round it goes straight from one body to the other, so the first must hear the exit
            // although nothing moved.
            part.Transform.SetParent(holder.Transform);
            Host.Advance(0.1);
        }

        Assert.Equal(["in gate", "within gate", "out gate"], first.Events);
        Assert.Equal(["in gate", "within gate"], second.Events);
    }

    [Fact]
    public void A_body_stays_in_a_mesh_trigger_while_it_touches_none_of_its_faces()
    {
        // The scaled cube reaches from 3.5 to 8.5. A unit box whose centre is between 4 and 8 lies
        // wholly inside and touches no face, so a test against the surface alone would report it
        // leaving and entering again on its way.
        var room = Add<MeshCollider>(Vector3.Up * 6);
        (room.Mesh, room.IsTrigger, room.Transform.localScale) = (Primitives.Cube, true, Vector3.One * 5);
        var witness = room.Node.AddComponent<Witness>();
        AddBody(Vector3.Up * 10);
        Host.Advance(2);

        Assert.Equal(["in box", "within box", "out box"], witness.Events);
    }

    [Fact]
    public void Handlers_may_flip_scale_and_reparent_the_body_that_lands()
    {
        var (body, holder) = (AddBody(Vector3.Up), Add<Transform>(Vector3.Right * 3));
        var witness = body.Node.AddComponent<Witness>();
        // The first landing installs the next handler before it flips the body, so the enter that
        // follows the flip already finds it. That second handler removes itself and halves the
        // box, which then rests at 0.25.
        witness.OnEnter = () =>
        {
            witness.OnEnter = () => (witness.OnEnter, body.Transform.localScale) = (null, Vector3.One / 2);
            body.IsKinematic = true;
            body.Transform.SetParent(holder);
            body.IsKinematic = false;
        };
        Host.Advance(4);

        AssertNear(Vector3.Up / 4, body.Transform.position, 0.06f);
    }

    [Fact]
    public void Nothing_rests_on_a_collider_that_is_nowhere()
    {
        var body = AddBody(Vector3.Up / 2);
        Host.Advance(2);
        // The body has come to rest by now, so it must also be woken when its support stops being
        // anywhere.
        _floor.Transform.position = Vector3.One * float.NaN;
        Host.Advance(1);

        Assert.True(body.Transform.position.y < -1);
    }

    [Fact]
    public void A_resting_body_with_only_a_trigger_falls_when_gravity_is_turned_on()
    {
        // With a trigger as its sole collider the body has nothing to collide with, so gravity
        // turned on later must be enough to wake it.
        var body = AddBody(Vector3.Up * 5);
        (body.GetComponent<Collider>()!.IsTrigger, body.UseGravity) = (true, false);
        Host.Advance(2);
        body.UseGravity = true;
        Host.Advance(1);

        Assert.True(body.Transform.position.y < 1);
    }

    [Fact]
    public void A_script_finds_body_and_collider_ready_when_it_is_created_with_them()
    {
        var node = Add<Transform>(Vector3.Up * 5).Node;
        // While the node is inactive its script is not created yet. Activating it once the parts
        // are complete lets the script, added first, look for a collider and a body that were
        // added after it.
        node.SetActive(false);
        node.AddComponent<Thrower>();
        node.AddComponent<SphereCollider>();
        var body = node.AddComponent<RigidBody>();

        node.SetActive(true);

        Assert.Equal(Vector3.Right, body.Velocity);
    }

    [Fact]
    public void The_colliders_of_a_node_make_one_body_that_sleeps_and_wakes_when_asked()
    {
        var body = AddBody(Vector3.Up * 3);
        // The sphere sits three units to the side of the box on the same node. Both must fall as
        // one body, and a ray that meets the sphere must name that body.
        body.Node.AddComponent<SphereCollider>().Center = Vector3.Right * 3;
        // Put to sleep in mid-air before the first step, so half a second must pass without a
        // fall.
        body.Sleep();
        Host.Advance(0.5);
        AssertNear(Vector3.Up * 3, body.Transform.position);

        body.WakeUp();
        Host.Advance(3);

        Assert.InRange(body.Transform.position.y, 0.4f, 0.6f);
        Assert.True(Physics.Raycast(new(body.Transform.TransformPoint(Vector3.Right * 3) + Vector3.Up * 5, Vector3.Down), out var hit));
        Assert.Same(body, hit.Body);
        Assert.IsType<SphereCollider>(hit.Collider);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("pushed")]
    [InlineData("struck")]
    [InlineData("grown")]
    [InlineData("put on another layer")]
    [InlineData("reached by a trigger")]
    public void A_body_at_rest_is_left_alone_until_something_changes_it(string change)
    {
        const int ghosts = 5;
        // Prepared for the layer case alone: a body put on this layer later loses the floor under
        // it and falls.
        Physics.Layers.SetIgnored(ghosts, _floor.Node.Layer);
        var body = AddBody(Vector3.Up / 2);
        var witness = body.Node.AddComponent<Witness>();
        Host.Advance(2);
        var rested = body.Transform.position;
        Assert.True(body.IsSleeping);
        // Cleared once the body lies still, so that the events examined at the end stem from the
        // change.
        witness.Events.Clear();

        var gate = Add<BoxCollider>(Vector3.Up * 10, "gate");
        (gate.IsTrigger, gate.Size) = (true, Vector3.One * 3);
        var atGate = gate.Node.AddComponent<Witness>();
        Host.Advance(1);
        // The position is compared exactly: a new trigger far above must neither wake the resting
        // body nor shift it at all.
        Assert.Equal((true, rested), (body.IsSleeping, body.Transform.position));

        switch (change)
        {
            case "moved":
                body.Transform.position = new(3, 2, 0);
                break;
            case "pushed":
                body.AddForce(Vector3.Right * 2, ForceMode.VelocityChange);
                break;
            case "struck":
                AddBody(new(0.3f, 3, 0)).Node.Name = "faller";
                break;
            case "grown":
                body.GetComponent<BoxCollider>()!.Size = new(1, 3, 1);
                break;
            case "put on another layer":
                body.Node.Layer = ghosts;
                break;
            case "reached by a trigger":
                gate.Transform.position = Vector3.Zero;
                break;
        }

        Host.Advance(1.5);

        var place = body.Transform.position;
        // The expected places follow from the floor at 0: a moved unit box lands at 0.5, and one
        // grown to a height of 3 has to rise to 1.5. The trigger case asks both sides, as each
        // must hear of the other.
        Assert.True(change switch
        {
            "moved" => Vector3.Distance(place, new(3, 0.5f, 0)) < 0.05f,
            "pushed" => place.x > 0.2f,
            "struck" => witness.Events.Contains("enter faller"),
            "grown" => Math.Abs(place.y - 1.5f) < 0.05f,
            "put on another layer" => place.y < -1,
            _ => atGate.Events is ["in box", ..] && witness.Events.Contains("in gate"),
        }, $"After being {change}, the body is at {place} and heard {string.Join(", ", witness.Events.Distinct())}.");
    }

    // Moves that reach a resting body through another node than its own: its parent's, or that of a collider below it.
    [Theory]
    [InlineData("carried", 3, 0.5f)]
    [InlineData("lifted by its collider", 0, -1.5f)]
    public void A_body_at_rest_wakes_when_another_node_moves_it(string change, float x, float y)
    {
        // The body has no collider on its own node; the shell below it carries the only one.
        // Carrying the holder to x = 3 takes both along, while lifting the shell by 2 makes the
        // body sink to -1.5 before the shell rests at 0.5.
        var holder = new SceneNode("holder");
        var body = new SceneNode("body").AddComponent<RigidBody>();
        body.Transform.SetParent(holder.Transform);
        body.Transform.position = Vector3.Up / 2;
        var shell = Add<BoxCollider>(body.Transform.position, "shell");
        shell.Transform.SetParent(body.Transform);
        Host.Advance(2);
        Assert.True(body.IsSleeping);
        AssertNear(Vector3.Up / 2, shell.Transform.position, 0.05f);

        if (change == "carried")
            holder.Transform.position = new(3, 2, 0);
        else
            shell.Transform.localPosition = Vector3.Up * 2;

        Host.Advance(1.5);

        AssertNear(new(x, y, 0), body.Transform.position, 0.05f);
        AssertNear(new(x, 0.5f, 0), shell.Transform.position, 0.05f);
    }

    /// <summary>A body writes its pose to the transform it last read; a node that takes another has it read again.</summary>
    [Fact]
    public void A_falling_body_whose_node_takes_another_transform_moves_that_one()
    {
        var body = AddBody(Vector3.Up * 5);
        Host.Advance(0.5);
        // Remembered before the swap, since the new transform is the one that has to continue
        // downwards from this height.
        var height = body.Transform.position.y;
        var other = body.Node.AddComponent<OtherTransform>();
        Host.Advance(0.3);

        Assert.Same(other, body.Node.Transform);
        Assert.True(other.position.y < height - 0.2f, $"The body fell from {height} to {other.position.y}.");
    }

    /// <summary>
    /// The collider comes first and the body joins it on the same node. The name is the one that
    /// event texts such as "enter box" expect.
    /// </summary>
    private static RigidBody AddBody(Vector3 position) => Add<BoxCollider>(position, "box").Node.AddComponent<RigidBody>();

    private sealed class OtherTransform : Transform;

    private sealed class Thrower : SceneBehaviour
    {
        /// <summary>
        /// The ray starts at 1 and points up, which leaves out the floor below. Single throws
        /// unless exactly one collider is found, so the test also fails when the sphere is not yet
        /// in the world.
        /// </summary>
        protected override void OnCreated() =>
            Physics.RaycastAll(new(Vector3.Up, Vector3.Up)).Single().Body!.Velocity = Vector3.Right;
    }
}
