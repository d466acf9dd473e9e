using Lumwick.Platform.UI;
using Orvu.Packer;
using Orvu.Tools;

namespace App.Main.Tests;

/// <summary>The real home screen of content/main.</summary>
public sealed class HomeScreenTests : InstallTest
{
    private const int CoverSide = 24;

    public HomeScreenTests()
    {
        var (home, builtIns) = (Path.Combine(AppContext.BaseDirectory, "home"), Path.Combine(AppContext.BaseDirectory, "builtin"));
        var files = Directory.CreateDirectory(Path.Combine(Root, "files")).FullName;
        File.WriteAllText(Path.Combine(files, "zorv.cfg"), "[app]\nproject_code=orvu\ncode_name=main");
        var main = SubAppPacker.Pack(home, Path.Combine(Root, "home"), new() { BuiltInFolder = builtIns });
        Package = Path.Combine(Root, BasePackage.FileName);
        new BasePackage { Main = main, BuiltInFolder = builtIns, FilesFolder = files }.Write(Package);
    }

    [Fact]
    public void A_tile_downloads_and_launches_survives_a_failure_and_plays_offline()
    {
        Publish(change: zoo => zoo.With("cover.svg", TestSubApp.Square("#00ff00", CoverSide)));
        Publish("circus");
        Publish("main");
        Start(fetchList: false);
        AwaitCover();
        Assert.Equal(["circus NotInstalled", "zoo NotInstalled"], Tiles());

        Server.Inject(new Fault { Path = "code.zip", WrongBytes = true });
        Tap(Zoo);
        Assert.Contains("zoo Downloading", Tiles());
        Host.RunUntil(() => Tiles().Contains("zoo Failed"));

        Server.Heal();
        Host.ClearLog();
        Tap(Zoo);
        Arrive(Zoo);
        Assert.Empty(Host.Failures);

        Start(online: false);
        AwaitCover();
        Tap("circus");
        Assert.Equal(["circus Failed", "zoo Playable"], Tiles());
        Tap(Zoo);
        Arrive(Zoo);
    }

    private static IEnumerable<Component> TileComponents() =>
        Scenes.FindComponents<Component>().Where(component => component.GetType().Name == "Tile");

    private static List<string> Tiles() =>
        [.. TileComponents().Select(tile => $"{tile.Node.Name} {tile.GetType().GetProperty("State")!.GetValue(tile)}").Order()];

    private static void Tap(string id) =>
        ((IPointerClickHandler)TileComponents().Single(tile => tile.Node.Name == id)).OnPointerClick(new(eventSystem: null));

    private void AwaitCover() =>
        Host.RunUntil(() => Scenes.FindComponents<RawImage>().Exists(image => image.Texture?.Width == CoverSide));
}
