/*
 * Checks the order of a node's components as they are added, removed, copied and replaced, with
 * the transform in first place throughout. The counts vary so that nodes with no, one and several
 * other components are covered.
 */
namespace Lumwick.Platform.Tests;

public sealed class ComponentStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Components_keep_their_order_as_they_come_go_and_are_copied(int count)
    {
        var node = new SceneNode("holder");
        // ToArray makes the adding happen once; a lazy sequence would add more components each
        // time it was read.
        var added = Enumerable.Range(0, count).Select(_ => node.AddComponent<Tally>()).ToArray();
        Assert.Equal([node.Transform, .. added], node.Components.ToArray());

        // The first one that is not the transform leaves, from the node itself or from the middle of its array.
        added[0].DestroyNow();
        Assert.Equal([node.Transform, .. added[1..]], node.Components.ToArray());

        node.AddComponent<Mark>();
        var copy = node.Instantiate();
        // Types are compared because the copy has instances of its own. With a count of 2 the
        // expected order is Transform, Tally, Mark.
        Assert.Equal(
            [typeof(Transform), .. added[1..].Select(tally => tally.GetType()), typeof(Mark)],
            copy.Components.ToArray().Select(component => component.GetType()));
        Assert.All(copy.Components.ToArray(), component => Assert.Same(copy, component.Node));
        Assert.Same(copy.Transform, copy.Components[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_new_transform_takes_the_first_place_and_outlasts_its_destroyed_node(int others)
    {
        var node = new SceneNode("holder");
        for (var i = 0; i < others; i++)
            node.AddComponent<Tally>();

        var replacement = node.AddComponent<OtherTransform>();
        Assert.Same(replacement, node.Transform);
        Assert.Same(replacement, node.Components[0]);
        // One more than the others, not two: the new transform replaces the old one instead of
        // joining it.
        Assert.Equal(others + 1, node.Components.Length);

        node.DestroyNow();
        // Destruction empties the component list, yet the Transform property must still answer.
        Assert.True(node.Components.IsEmpty);
        Assert.Same(replacement, node.Transform);
    }

    private sealed class Tally : Component;

    private sealed class Mark : Component;

    private sealed class OtherTransform : Transform;
}
