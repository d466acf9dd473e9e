/*
 * Checks how a transform hierarchy derives world values, reports changes and survives reparenting
 * or replacement. The constructor starts a headless host and builds a parent with one child; the
 * tests then move, detach or replace these and compare positions within a small tolerance. Several
 * tests depend on reading Version, because a read readies the transform to report its next move.
 */
namespace Lumwick.Platform.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _parent;
    private readonly Transform _child;

    public TransformTests()
    {
        _parent = new SceneNode("parent").Transform;
        _child = new SceneNode("child", _parent).Transform;
        _parent.SetPose(new(10, 0, 0), Quaternion.Euler(new Vector3(0, 90, 0)));
        _parent.localScale = new(2, 2, 2);
        // One unit along the child's local z is doubled by the parent's scale and turned onto
        // world x, so the child stands at 10 + 2 = 12.
        _child.localPosition = new(0, 0, 1);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void World_values_follow_every_ancestor()
    {
        AssertNear(new(12, 0, 0), _child.position);
        AssertNear(Vector3.Right, _child.Forward);
        AssertNear(new(1, 2, 3), _child.InverseTransformPoint(_child.TransformPoint(new(1, 2, 3))));

        var (version, moves) = (_child.Version, 0);
        _child.Moved += () => moves++;
        // Forward is the parent's own, which points along world x, so x goes from 12 to 13.
        // Nothing reads the child between the two moves, so they raise Moved once.
        _parent.Translate(Vector3.Forward);
        _parent.Translate(Vector3.Up, Space.World);

        AssertNear(new(13, 1, 0), _child.position);
        Assert.NotEqual(version, _child.Version);
        Assert.Equal(1, moves);
    }

    [Fact]
    public void A_version_taken_before_any_world_value_still_hears_of_every_move_above()
    {
        // Setting a local value reads nothing, so only the version of the child has readied the parent.
        var (version, moves) = (_child.Version, 0);
        _child.Moved += () => moves++;
        _parent.localPosition += Vector3.Up;
        // This read readies the child again; without it the second move would go unreported and
        // moves would stay at 1.
        var moved = _child.Version;
        _parent.localPosition += Vector3.Up;

        Assert.Equal((2, 3), (moves, new[] { version, moved, _child.Version }.Distinct().Count()));
        AssertNear(new(12, 2, 0), _child.position);
        AssertNear(Vector3.Right, _child.Forward);
    }

    [Theory]
    [InlineData(true, 12, 0, 2)]
    [InlineData(false, 0, 1, 1)]
    public void Reparenting_keeps_the_world_pose_or_the_local_one(bool keepWorldPose, float x, float z, float scale)
    {
        // Keeping the world pose turns the world x of 12 and scale of 2 into the local values;
        // otherwise the local (0, 0, 1) and scale 1 become the world ones.
        _child.SetParent(null, keepWorldPose);

        AssertNear(new(x, 0, z), _child.position);
        AssertNear(new(scale, scale, scale), _child.localScale);
        Assert.Equal([_parent.Node, _child.Node], Scenes.Active.Roots);
    }

    [Fact]
    public void A_node_cannot_go_beneath_itself()
    {
        Assert.Throws<InvalidOperationException>(() => _parent.SetParent(_child));
        Assert.Same(_child.Node, SceneNode.Find("/parent/child"));
    }

    [Fact]
    public void Another_kind_of_transform_takes_the_place_of_the_first()
    {
        var replacement = _parent.Node.AddComponent<OtherTransform>();

        Assert.Same(replacement, _child.Parent);
        AssertNear(new(12, 0, 0), _child.position);
        Assert.False(_parent.IsAlive());
    }

    [Fact]
    public void Listeners_hear_moves_and_children_also_through_a_replacement_and_not_once_removed()
    {
        var heard = new List<string>();
        Action moved = () => heard.Add("moved");
        Action dropped = () => heard.Add("dropped");
        _parent.Moved += moved;
        _parent.Moved += dropped;
        _parent.Moved -= dropped;
        _parent.ChildrenChanged += () => heard.Add("children");
        // Readies the parent, so that putting in the replacement counts as the first move; the
        // read below does the same for the second.
        _ = _parent.Version;

        var replacement = _parent.Node.AddComponent<OtherTransform>();
        _ = replacement.Version;
        replacement.localPosition += Vector3.Up;
        // Adding a child, reordering and detaching raise ChildrenChanged once apiece, which gives
        // the last three entries.
        new SceneNode("second", replacement);
        _child.SiblingIndex = 1;
        _child.SetParent(null);

        Assert.Equal(["moved", "moved", "children", "children", "children"], heard);
    }

    [Fact]
    public void The_world_rotation_is_the_ancestors_rotations_in_turn()
    {
        var grandchild = new SceneNode("grandchild", _child).Transform;
        _child.localRotation = Quaternion.Euler(new Vector3(30, 0, 0));
        grandchild.localRotation = Quaternion.Euler(new Vector3(0, 0, 45));

        Assert.Equal(_parent.localRotation * _child.localRotation * grandchild.localRotation, grandchild.rotation);
        // The grandchild's rotation has been read already, so a turn two levels up must replace
        // that value.
        _parent.Rotate(Vector3.Up, 90);
        Assert.Equal(_parent.localRotation * _child.localRotation * grandchild.localRotation, grandchild.rotation);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");

    private sealed class OtherTransform : Transform;
}
