/*
 * Checks the small helpers for rotations, transforms, layers, rays, animators, strings, weighted
 * choice and folders. The tests are independent of each other: each one makes its own nodes,
 * values or folder and compares results directly. Where a helper reports a problem by logging, the
 * test reads Logged.
 */
using Main;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class ExtensionTests : KitTest
{
    [Fact]
    public void The_inverse_of_a_rotation_is_its_opposite_and_a_w_rounded_above_one_gives_the_identity()
    {
        var turn = Quaternion.Euler(30, 40, 50);
        var inverse = QuaternionUtils.Inverse(turn);
        // The literal rounds to the next float above 1, a value that an arc cosine could not take.
        // The result must be exactly the identity, with no NaN in it.
        var rounded = QuaternionUtils.Inverse(new Quaternion(0, 0, 0, 1.0000001f));

        Assert.Equal((-turn.x, -turn.y, -turn.z, turn.w), (inverse.x, inverse.y, inverse.z, inverse.w));
        Assert.Equal(Quaternion.Identity, QuaternionUtils.Inverse(Quaternion.Identity));
        Assert.Equal((0f, 0f, 0f, 1f), (rounded.x, rounded.y, rounded.z, rounded.w));
    }

    [Fact]
    public void Hierarchy_searches_find_the_parent_first_and_paths_run_from_the_root()
    {
        var root = new SceneNode("root").Transform;
        var child = new SceneNode("child", root).Transform;
        var grandchild = new SceneNode("grandchild", child).Transform;
        // Shares its name with the first child, so that the searches below have to choose; the
        // earlier sibling wins.
        var other = new SceneNode("child", root).Transform;

        Assert.Equal("root", root.GetPath());
        Assert.Equal("root/child/grandchild", grandchild.GetPath());
        Assert.Same(root, root.FindChildRecursion("root"));
        Assert.Same(child, root.FindChildRecursion("CHILD", StringComparison.OrdinalIgnoreCase));
        Assert.Same(grandchild, root.SeekTrans("grandchild"));
        // The dotted path starts below the node it is called on, so "root" is not part of it,
        // unlike in GetPath.
        Assert.Same(grandchild, root.FindByPath("child.grandchild"));
        var visited = new List<string>();
        root.ActionRecursion(each => visited.Add(each.Name));
        // Each node comes before its children and a whole branch before the next sibling, which is
        // why the grandchild stands between the two children.
        Assert.Equal(["root", "child", "grandchild", "child"], visited);
        Assert.NotSame(other, root.FindChildRecursion("child"));
    }

    [Fact]
    public void Placement_setters_keep_what_they_do_not_name()
    {
        var node = new SceneNode("node").Transform;
        node.position = new Vector3(1, 2, 3);

        // The order matters for the scale: LocalScale(2) sets all three axes, then LocalScaleY(4)
        // replaces one, giving (2, 4, 2).
        node.Position(5, 6).LocalScale(2).SetLocalAngleZ(90).LocalScaleY(4);

        Assert.Equal(new Vector3(5, 6, 3), node.position);
        Assert.Equal(new Vector3(2, 4, 2), node.localScale);
        Assert.Equal(90, node.localEulerAngles.z, 0.01f);
        // The node is turned by 90 degrees about z, so a move along its own x axis would have
        // changed y. Only x grows, from 5 to 6, which shows that the step is in world axes.
        Assert.Equal(new Vector3(6, 6, 3), node.TranslateWorld(1, 0).position);
    }

    [Fact]
    public void Layers_reach_the_whole_tree_unless_told_not_to()
    {
        var root = new SceneNode("root");
        var child = new SceneNode("child", root.Transform);
        // An inactive child must get the layer as well.
        child.SetActive(false);
        var alone = new SceneNode("alone");

        root.SetLayer(5);
        alone.SetLayer(3, includeChild: false);
        // The child keeps the 5 of the first call, because this one stops at the root.
        root.SetLayer(7, includeChild: false);

        Assert.Equal((7, 5, 3), (root.Layer, child.Layer, alone.Layer));
        // A text that is neither a known layer name nor a number throws, while "2" is taken as the
        // layer's number.
        Assert.Throws<ArgumentException>(() => root.Layer("Water"));
        Assert.Equal(2, root.Layer("2").Layer);
    }

    [Fact]
    public void Rays_count_only_the_node_own_colliders_and_a_missed_down_ray_gives_zero()
    {
        var parent = new SceneNode("parent");
        var child = new SceneNode("child", parent.Transform);
        child.AddComponent<BoxCollider>();
        var floor = new SceneNode("floor");
        floor.Transform.position = new Vector3(0, -5, 0);
        floor.AddComponent<BoxCollider>();
        var probe = new SceneNode("probe").Transform;
        probe.position = new Vector3(0, 3, 0);

        var ray = new Ray(new Vector3(0, 0, -10), Vector3.Forward);
        // The ray does meet the child's box, but the parent has no collider of its own, so the
        // answer is no.
        Assert.False(parent.IsRayHit(ray));
        Assert.True(child.IsRayHit(ray));
        Assert.Same(child, ray.RayHit());
        // The child's box at the origin lies between the probe at height 3 and the floor, yet it
        // does not block the ray: only the floor's collider is asked. The floor's box is centred
        // at -5 and one unit high, so its top is at -4.5.
        Assert.Equal(new Vector3(0, -4.5f, 0), floor.GetRayDownHitPoint(probe));
        // Zero stands for a miss here, so a caller can't tell it from a hit at the origin;
        // IsRayDownHit gives the yes or no.
        Assert.Equal(Vector3.Zero, parent.GetRayDownHitPoint(probe));
        Assert.True(floor.IsRayDownHit(probe));
    }

    [Fact]
    public void Clips_are_found_by_name_and_a_missing_one_is_logged()
    {
        var clip = new AnimationClip { Name = "wave" };
        var controller = new AnimatorController();
        // The state is "Wave" and the clip "wave": GetClip below goes by the clip's name,
        // GotoAndStop by the state's.
        controller.layers.Add(new AnimatorLayer { states = [new AnimatorState { name = "Wave", clip = clip }] });
        var animator = new SceneNode("figure").AddComponent<Animator>();
        animator.Controller = controller;

        Assert.Same(clip, animator.GetClip("wave"));
        Assert.Null(animator.GetClip("jump"));
        Assert.Contains("找不到该动画：jump", Logged);
        animator.AddAnimationEvent("wave", "DoAction", 0.5f, 3);
        Assert.Equal(("DoAction", (object?)3), (clip.events[0].method, clip.events[0].argument));
        animator.GetClip("wave").UnSubscription();
        Assert.Empty(clip.events);

        animator.GotoAndStop("Wave", 1);
        Host.Step();
        // Asked to stop at 1, the animator stands at 0.999, just short of the end.
        Assert.Equal(("Wave", 0.999f), animator.GetState());
        Host.ClearLog();
    }

    /// <summary>
    /// A carriage return with its line feed becomes one line feed, not two.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\rc", "a\nb\nc")]
    public void Line_endings_become_line_feeds(string text, string expected) => Assert.Equal(expected, text.ToUnixLineEndings());

    [Theory]
    [InlineData("helloWorld", "Hello World")]
    [InlineData("Hello World", "Hello World")]
    [InlineData("x", "X")]
    public void Camel_case_gets_spaces(string text, string expected) => Assert.Equal(expected, text.ToSpacedCamelCase());

    [Fact]
    public void Path_parts_read_with_either_slash()
    {
        Assert.Equal(("c", "c"), ("a/b/c/".GetLastDirName(), "a/b/c".GetLastDirName()));
        // GetDirPath keeps the closing slash and turns backslashes round; GetDirectoryName, two
        // lines on, trims blanks and gives no closing slash.
        Assert.Equal(("a/b/", ".txt", "c.txt", "c"), ("a\\b/c.txt".GetDirPath(), "a/b/c.txt".GetFileExtendName(),
            "a\\b\\c.txt".GetFileName(), "a/b/c.txt".GetFileNameWithoutExtend()));
        Assert.Equal(("", "a/b"), ("plain".GetDirPath(), " a\\b\\c ".GetDirectoryName()));
    }

    [Fact]
    public void Texts_parse_test_and_split()
    {
        Assert.Equal(5, "five".ToInt(5));
        Assert.Equal(12, "12".ToInt());
        Assert.True("苹果 apple".HasChinese() && "苹果 apple".HasSpace());
        Assert.False("apple".HasChinese());
        Assert.Equal(["a", "b"], "a,b".Split(','));
        Assert.Equal(["a", "b"], "a.b".Split('.'));
        Assert.Throws<ArgumentException>(() => "".UppercaseFirst());
        Assert.Equal("Ab", "ab".UppercaseFirst());
        Assert.True(((string?)null).IsNullOrEmpty() && "  ".IsTrimNullOrEmpty());
        Assert.Equal(Color.Black, "no colour".HtmlStringToColor());
        Assert.Equal(Color.Red, "#ff0000".HtmlStringToColor());
    }

    [Fact]
    public void Weighted_powers_and_percentages_keep_their_bounds()
    {
        // An entry of weight 0 must never be drawn, so index 1 is the only possible answer.
        Assert.All(Enumerable.Range(0, 100), _ => Assert.Equal(1, new[] { 0, 3 }.GetRandomWithPower()));
        // With no weight at all there is nothing to draw: the result is -1, and the log says so.
        Assert.Equal(-1, new[] { 0, 0 }.GetRandomWithPower());
        Assert.Contains("权值范围计算错误！", Logged);
        // With three equal weights, the chance that 300 draws miss one of them is too small to
        // matter, so the test does not depend on luck.
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 300).Select(_ => new[] { 1, 1, 1 }.GetRandomWithPower()).Distinct().Order());
        Assert.All(Enumerable.Range(0, 100), _ => Assert.False(ProbilityHelper.PercentProbability(0)));
        Assert.All(Enumerable.Range(0, 100), _ => Assert.True(ProbilityHelper.PercentProbability(100)));
        Host.ClearLog();
    }

    [Fact]
    public void Folder_listings_filter_by_suffix_and_recurse()
    {
        var root = Path.Combine(Host.DataFolder, "listing");
        Path.Combine(root, "inner").CreateDirIfNotExists();
        File.WriteAllText(Path.Combine(root, "a.TXT"), "");
        File.WriteAllText(Path.Combine(root, "b.png"), "");
        File.WriteAllText(Path.Combine(root, "inner", "c.txt"), "");

        // The suffix ignores case, so "a.TXT" matches ".txt".
        Assert.Equal(["a.TXT", "c.txt"], root.GetDirSubFilePathList(suffix: ".txt").Select(Path.GetFileName));
        Assert.Single(root.GetDirSubFilePathList(isRecursive: false, suffix: ".txt"));
        Assert.Empty(Path.Combine(root, "missing").GetDirSubFilePathList());
        root.EmptyDirIfExists();
        // The listing would throw if the folder were gone, so this also shows that only its
        // contents were removed.
        Assert.Empty(Directory.GetFileSystemEntries(root));
        Assert.False(Path.Combine(root, "a.TXT").DeleteFileIfExists());
    }
}
