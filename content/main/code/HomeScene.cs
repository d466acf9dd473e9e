using Lumwick.Orvu.SubAppSys;

namespace Home;

/// <summary>The home screen: it decides which tiles the <see cref="Shelf"/> shows, and what a tap on one does.</summary>
[SceneEntrance("home")]
public sealed class HomeScene : SScene
{
    protected override void OnAssemble()
    {
        var shelf = TPKMObjectRegistry.GetByID("shelf")!.GetComponent<Shelf>()!;
        shelf.TileTapped += Open;
        shelf.Show(PlayableIds());
        foreach (var tile in shelf.Tiles)
            tile.SetTitle(tile.SubAppId);
    }

    private static IEnumerable<string> PlayableIds()
    {
        var folder = Path.Combine(SubAppMan.RootDataFolder, "subapp");
        return (Directory.Exists(folder) ? new DirectoryInfo(folder).GetDirectories() : [])
            .Select(subApp => subApp.Name)
            .Where(id => SubAppMan.GetData(id).CheckPlayable())
            .Order(StringComparer.Ordinal);
    }

    private static void Open(Tile tile)
    {
        if (tile.State == TileState.Playable && !Scene.HasSession)
            SubAppSystem.Launch(tile.SubAppId);
    }
}
