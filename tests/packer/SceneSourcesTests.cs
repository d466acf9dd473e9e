/*
 * Checks that SceneSources.Write makes a copy of a sub-app's sources in which drawings are
 * decodable pictures, and that a second call brings the copy up to date. Both calls use the same
 * two folders, because the second depends on what the first left.
 */
namespace Orvu.Packer.Tests;

public sealed class SceneSourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvu-scene-sources-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_copy_holds_drawings_as_pictures_and_follows_the_sources()
    {
        var farm = new TestSubApp(Path.Combine(_root, "farm"))
            .With("scenes/barn.scene.json", """{ "nodes": [] }""")
            .With("art/dot.svg", TestSubApp.Square("#ff0000"))
            .With("art/old.svg", TestSubApp.Square("#00ff00"));
        var copy = Path.Combine(_root, "copy");
        SceneSources.Write(farm.Sources, copy);

        // The copy keeps the name dot.svg but holds picture data. The size 4 by 4 is the default
        // side of Square.
        var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(copy, "art/dot.svg")), "art/dot.svg");
        Assert.Equal((4, 4, Color.Red), (picture.Width, picture.Height, picture.GetPixel(1, 1)));
        Assert.Equal("""{ "nodes": [] }""", File.ReadAllText(Path.Combine(copy, "scenes/barn.scene.json")));

        // Once up to date, only what changed is written again, and what is gone from the sources goes from the copy.
        File.Delete(Path.Combine(farm.Sources, "art/old.svg"));
        farm.With("scenes/barn.scene.json", """{ "nodes": [{ "name": "Cow" }] }""");
        // The count covers files written, here the barn scene alone: dot.svg is unchanged, and the
        // removal of old.svg is not counted.
        Assert.Equal(1, SceneSources.Write(farm.Sources, copy));
        Assert.False(File.Exists(Path.Combine(copy, "art/old.svg")));
        Assert.Contains("Cow", File.ReadAllText(Path.Combine(copy, "scenes/barn.scene.json")));
    }
}
