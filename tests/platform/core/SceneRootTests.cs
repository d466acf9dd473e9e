/*
 * Checks the order of the active scene's root nodes as roots are destroyed, moved and put beneath
 * others. Nodes made without a parent become roots in the order of their making, which the tests
 * read back as a string of names.
 */
namespace Lumwick.Platform.Tests;

public sealed class SceneRootTests
{
    [Theory]
    [InlineData(-1, "cad")]
    [InlineData(1, "acd")]
    [InlineData(9, "adc")]
    public void Roots_keep_their_order_as_they_leave_and_move(int index, string expected)
    {
        using var host = new HeadlessHost();
        var nodes = "abcd".Select(name => new SceneNode($"{name}")).ToArray();
        nodes[1].DestroyNow();
        // With b gone, c moves among a, c and d. An index out of range goes to the nearest end: -1
        // puts c first and 9 puts it last.
        nodes[2].Transform.SiblingIndex = index;

        Assert.Equal(expected, string.Concat(Scenes.Active.Roots.Select(root => root.Name)));
        Assert.Equal(expected.IndexOf('c'), nodes[2].Transform.SiblingIndex);
    }

    [Fact]
    public void A_root_that_goes_beneath_another_and_back_comes_last_and_a_walk_over_changing_roots_fails()
    {
        using var host = new HeadlessHost();
        var nodes = "abc".Select(name => new SceneNode($"{name}")).ToArray();
        nodes[0].Transform.SetParent(nodes[2].Transform);
        Assert.Equal("bc", string.Concat(Scenes.Active.Roots.Select(root => root.Name)));

        nodes[0].Transform.SetParent(null);
        Assert.Equal("bca", string.Concat(Scenes.Active.Roots.Select(root => root.Name)));
        Assert.Equal(2, nodes[0].Transform.SiblingIndex);

        // Destroying the first root changes the list that is being walked, so the next step of the
        // walk throws.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var root in Scenes.Active.Loaded!.Roots)
                root.DestroyNow();
        });
    }
}
