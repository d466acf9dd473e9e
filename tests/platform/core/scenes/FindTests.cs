/*
 * Checks how SceneNode.Find resolves paths, against a small tree that the constructor builds
 * afresh for each case. The nodes are kept by name, so each name must be unique and a parent must
 * be added before its children.
 */
namespace Lumwick.Platform.Tests;

public sealed class FindTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, SceneNode> _nodes = [];

    public FindTests()
    {
        // room/shelf/cup, room/box (inactive)/ball, and a lamp that survives scene loads with a bulb beneath it.
        Add("room", null);
        Add("shelf", "room");
        Add("cup", "shelf");
        // The ball stays active itself but is hidden by its box, so neither its name nor its full
        // path finds it.
        Add("box", "room").SetActive(false);
        Add("ball", "box");
        Add("lamp", null).KeepAcrossScenes();
        Add("bulb", "lamp");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A leading slash ties the first name to a root, so /shelf/cup fails where shelf/cup succeeds.
    /// Each further name must be a direct child, so room/cup fails.
    /// </summary>
    [Theory]
    [InlineData("room", "room")]
    [InlineData("/room/shelf/cup", "cup")]
    [InlineData("shelf/cup", "cup")]
    [InlineData("cup", "cup")]
    [InlineData("/shelf/cup", null)]
    [InlineData("ball", null)]
    [InlineData("/room/box/ball", null)]
    [InlineData("bulb", "bulb")]
    [InlineData("/lamp/bulb", "bulb")]
    [InlineData("room/cup", null)]
    [InlineData("", null)]
    public void A_path_finds_the_first_active_node_from_a_root_or_anywhere(string path, string? found) =>
        Assert.Same(found is null ? null : _nodes[found], SceneNode.Find(path));

    [Fact]
    public void A_look_up_allocates_nothing_since_content_makes_one_every_frame()
    {
        // Both a hit and a miss are measured, as a miss has to search on to the end.
        Assert.Equal(0, Allocations.Of(() => SceneNode.Find("/room/shelf/cup")));
        Assert.Equal(0, Allocations.Of(() => SceneNode.Find("missing")));
    }

    private SceneNode Add(string name, string? parent) =>
        _nodes[name] = new SceneNode(name, parent is null ? null : _nodes[parent].Transform);
}
