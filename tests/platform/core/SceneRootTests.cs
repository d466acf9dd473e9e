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
        nodes[2].Transform.SiblingIndex = index;

        Assert.Equal(expected, string.Concat(Scenes.Active.Roots.Select(root => root.Name)));
        Assert.Equal(expected.IndexOf('c'), nodes[2].Transform.SiblingIndex);
    }
}
