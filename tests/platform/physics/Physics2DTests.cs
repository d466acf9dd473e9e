/*
 * Checks the flat physics world through bodies, edges, polygons and triggers that live on ordinary
 * 3D nodes. Tests build a small scene, advance the host and compare places and Witness events.
 * Several feed in values that are no number, by code or from asset files, and expect the bodies to
 * move on as usual.
 */
namespace Lumwick.Platform.Tests;

public sealed class Physics2DTests : PhysicsTest
{
    [Fact]
    public void A_ball_falls_through_a_trigger_onto_an_edge_and_can_be_teleported()
    {
        Add<EdgeCollider2D>(Vector3.Zero, "edge").Points = [new(-5, 0), new(5, 0)];
        Add<BoxCollider2D>(Vector3.Up * 3, "gate").IsTrigger = true;
        // The ball lies at a depth of 7 while edge and gate are at 0. They must meet all the same,
        // and the depth must survive both the fall and the teleport.
        var ball = Add<CircleCollider2D>(new(0, 5, 7)).Node.AddComponent<RigidBody2D>();
        var witness = ball.Node.AddComponent<Witness>();
        Host.Advance(3);
        AssertNear(new(0, 0.5f, 7), ball.Transform.position, 0.05f);
        AssertNear(Vector3.Up, witness.Impact.Normal);

        // Without gravity the teleported ball keeps its height, so a speed of 1 takes it from 10
        // to 11 in one second. Leaving the edge this way must still be told as an exit.
        ball.GravityScale = 0;
        (ball.Position, ball.Velocity) = (new(10, 10), Vector2.Right);
        Host.Advance(1);

        AssertNear(new(11, 10, 7), ball.Transform.position, 0.05f);
        Assert.Equal(["in gate", "within gate", "out gate", "enter edge", "stay edge", "exit edge"], witness.Events);
    }

    [Fact]
    public void A_kinematic_body_is_noticed_by_a_trigger_also_after_a_pose_that_was_no_number()
    {
        var gate = Add<BoxCollider2D>(Vector3.Zero);
        gate.IsTrigger = true;
        var witness = gate.Node.AddComponent<Witness>();
        var body = Add<CircleCollider2D>(Vector3.Left * 5, "ball").Node.AddComponent<RigidBody2D>();
        body.IsKinematic = true;
        foreach (var x in new[] { -5, float.NaN, 0, 5 })
        {
            // Zero times NaN is NaN, so the second place is no number on all three axes. Only x =
            // 0 lies in the gate, which must therefore be entered and left exactly once.
            body.Transform.position = Vector3.Right * x;
            Host.Advance(0.1);
        }

        Assert.Equal(["in ball", "within ball", "out ball"], witness.Events);
    }

    [Fact]
    public void A_nested_body_falls_no_faster_for_its_parent_falling()
    {
        var child = Add<CircleCollider2D>(Vector3.Right * 5).Node.AddComponent<RigidBody2D>();
        var parent = Add<CircleCollider2D>(Vector3.Zero).Node.AddComponent<RigidBody2D>();
        child.Transform.SetParent(parent.Transform);
        Host.Advance(1);

        // Both fall equally far, so the offset stays as it was. Were the child also carried by its
        // parent, it would drop twice as far and the offset would grow downwards.
        AssertNear(Vector3.Right * 5, child.Transform.localPosition);
    }

    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(9, -100)]
    public void A_concave_polygon_holds_a_box_unless_its_layer_is_ignored(int layer, float height)
    {
        var cup = Add<PolygonCollider2D>(Vector3.Zero);
        // A cup with walls from 1 to 2 on either side and a bottom of height 1. Scaled by two, its
        // inner ground is at 2, where a unit box rests at 2.5.
        cup.Points = [new(-2, 0), new(2, 0), new(2, 3), new(1, 3), new(1, 1), new(-1, 1), new(-1, 3), new(-2, 3)];
        (cup.Transform.localScale, cup.Node.Layer) = (Vector3.One * 2, layer);
        Physics2D.Layers.SetIgnored(0, 9);
        var box = Add<BoxCollider2D>(Vector3.Up * 5).Node.AddComponent<RigidBody2D>();
        Host.Advance(6);

        // Without the cup the box falls freely for six seconds, well past -100, so the height is
        // cut off there to give one number to compare with.
        Assert.Equal(height, MathF.Max(box.Position.y, -100), 0.05f);
        // Halved for the scale, the points are (1.5, 2.5) in the right wall and (0, 2.5) in the
        // hollow. A convex hull would contain both.
        Assert.Equal((true, false), (cup.Contains(new(3, 5)), cup.Contains(new(0, 5))));
    }

    [Fact]
    public void Drag_slows_a_body_and_a_frozen_one_slides_down_a_slope_without_turning()
    {
        var drifting = Add<CircleCollider2D>(new(0, 20, 0)).Node.AddComponent<RigidBody2D>();
        (drifting.GravityScale, drifting.Drag, drifting.Velocity) = (0, 1, Vector2.Right * 10);
        Add<EdgeCollider2D>(Vector3.Zero, "slope").Points = [new(-10, 10), new(10, -10)];
        // The slope is the line y = -x, so each box starts with its lower left corner just on it,
        // as (-3.5, 3.5) for the first. Landing on a corner makes a box turn unless its rotation
        // is frozen.
        var (turning, frozen) = (Box(new(-3, 4, 0)), Box(new(-6, 7, 0)));
        frozen.FreezeRotation = true;

        Host.Advance(1);

        // The solver takes drag times the step off the speed in every step.
        var steps = MathF.Floor(Time.Now / Time.FixedDelta + 1e-3f);
        // Steps of 0.02 seconds make 50 in a second, which leaves 10 * 0.98^50, about 3.64. The
        // small addend in the count keeps a quotient just under a whole number from losing a step.
        Assert.Equal(10 * MathF.Pow(1 - Time.FixedDelta, steps), drifting.Velocity.x, 0.01f);
        Assert.Equal(0, frozen.Transform.eulerAngles.z, 0.01f);
        Assert.NotEqual(0, turning.Transform.eulerAngles.z, 1);

        RigidBody2D Box(Vector3 position) => Add<BoxCollider2D>(position, "box").Node.AddComponent<RigidBody2D>();
    }

    [Fact]
    public void Numbers_that_a_file_gives_as_no_number_spoil_no_body()
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "slick.asset.json"), """
            { "$type": "PhysicsMaterial2D", "friction": "NaN", "bounciness": "Infinity" }
            """);
        File.WriteAllText(Path.Combine(Host.DataFolder, "ramp.template.json"), """
            { "components": [{ "$type": "EdgeCollider2D", "points": [[-5, 0], ["NaN", 1], [5, 0]] }],
              "children": [{ "name": "floor", "position": [0, -2, 0],
                "components": [{ "$type": "BoxCollider2D", "size": [10, 1], "material": "slick.asset.json" }] }] }
            """);
        File.WriteAllText(Path.Combine(Host.DataFolder, "ball.template.json"), """
            { "components": [{ "$type": "CircleCollider2D" }, { "$type": "RigidBody2D", "mass": 0, "drag": "NaN", "gravityScale": "NaN" }] }
            """);
        using var store = new AssetFolder(Host.DataFolder);
        store.Load<SceneNode>("ramp.template.json").Instantiate();
        var ball = store.Load<SceneNode>("ball.template.json").Instantiate().GetComponent<RigidBody2D>()!;

        Host.Advance(2);

        // The floor's top is at -1.5, so a ball of radius 0.5 rests at -1. It has to fall despite
        // its own numbers, pass the edge with the broken point and not be thrown back by the
        // material.
        AssertNear(new(0, -1, 0), ball.Transform.position, 0.05f);
    }
}
