/*
 * Checks how catalogs come and go, and how their ids turn into paths inside a sub-app. The base
 * catalog is mounted by the first use of Manager, while the pond segment is added by LoadPond and
 * removed by name. A cancelled or refused catalog load gives null, and a cut catalog gives an
 * indexer without assets. The last test loads bundles through AssetBundleManager instead, with no
 * catalog involved.
 */
namespace Lumwick.Orvu.Assets.Tests;

public sealed class CatalogTests : AssetKitTest
{
    private const string Duck = "segments/pond/duck.asset.json";

    [Fact]
    public void A_segment_answers_while_its_catalog_is_loaded_and_shares_the_assets_of_the_base()
    {
        Assert.False(Manager.HasAsset<Sprite>(Duck));
        var catalog = LoadPond();

        Assert.Same(catalog, LoadPond());
        // The duck sprite lies in the segment but its texture in the base, and both routes must
        // give the same object.
        Assert.Same(Manager.Load<Texture2D>(Apple).Result, Manager.Load<Sprite>(Duck).Result!.Texture);
        Assert.Equal("Coin", Manager.Load<TextAsset>("$segments/pond/quack.txt").Result!.Text);

        Assert.True(CatalogKit.RemoveSubCatalog("farm", "pond"));
        Assert.False(Manager.HasStaticAsset(Duck));
        Assert.True(Manager.HasStaticAsset(Apple));
    }

    [Fact]
    public void A_cut_catalog_gives_an_empty_indexer_and_a_report()
    {
        Cut("catalog.json");

        Assert.False(Manager.HasStaticAsset(Apple));
        var report = Assert.Single(Reports);
        Assert.Equal(("catalog", "catalog加载失败", nameof(InvalidDataException)), (report["type"], report["msg"], report["ex"]));
    }

    [Fact]
    public void A_cancelled_load_leaves_no_catalog_behind()
    {
        // The token is cancelled before the call, so the result is null and no catalog may be
        // registered.
        Assert.Null(Host.Run(CatalogKit.LoadCatalogAsync(PackedPath("catalog.json"), "farm", new CancellationToken(true))));
        Assert.Empty(Catalogs.All);
    }

    [Fact]
    public void A_second_main_catalog_is_refused_until_the_first_is_removed()
    {
        // This read of Manager mounts the app and so registers the main catalog of farm, which is
        // why the next load is refused with null.
        Assert.True(Manager.HasStaticAsset(Apple));
        Assert.Null(Host.Run(CatalogKit.LoadCatalogAsync(PackedPath("catalog.json"), "farm")));

        Res.RemoveIndexer(new ResourceLocatorWrapper("farm", null));

        Assert.False(Manager.HasStaticAsset(Apple));
        Assert.NotNull(Host.Run(CatalogKit.LoadCatalogAsync(PackedPath("catalog.json"), "farm")));
    }

    [Fact]
    public void Preloaded_bundles_stay_open()
    {
        Assert.False(Manager.PreloadBundles([]));
        Assert.True(Host.Run(Manager.PreloadBundlesAsync(CatalogKit.GetAssetBundleLocations("farm"), default)));
        // With the files gone, the load below can succeed only from bundles that are already open.
        Directory.Delete(Farm.Output, recursive: true);

        Assert.Equal("Oui", Manager.Load<TextAsset>("$yes.txt").Result!.Text);
    }

    [Fact]
    public void A_static_asset_is_a_path_inside_its_sub_app()
    {
        Assert.Equal("map", File.ReadAllText(Host.Run(Manager.GetStaticAssetPathAsync("static/map.bin", default))!));
        Assert.Null(Manager.GetStaticAssetPath("static/none.bin"));
        Assert.Throws<ArgumentNullException>(() => Res.GetManager("App").GetStaticAssetPath("static/map.bin"));

        // The entry exists, but its id climbs above the folder of the sub-app, so no path comes
        // back.
        Catalogs.Add(new("evil", "farm", [], [new("secret", "#farm#/../../../sources/farm/a", ResourceProvider.File)]));
        Assert.Null(Manager.GetStaticAssetPath("secret"));
    }

    /// <summary>
    /// Dots are judged by depth: res#lang_fr/../x goes down one and up one and stays inside, while
    /// res/../../x ends one level above and is refused. An accepted path comes back with its dots
    /// unresolved, and a backslash counts as a separator.
    /// </summary>
    [Theory]
    [InlineData("#farm#/res/a.bundle", "res/a.bundle")]
    [InlineData("%farm%/res/a.bundle", "res/a.bundle")]
    [InlineData("#farm#/res#lang_fr/../x", "res#lang_fr/../x")]
    [InlineData("#ab#/x", null)]
    [InlineData("#farm#", null)]
    [InlineData("#farm#/", null)]
    [InlineData("#farm#//x", null)]
    [InlineData("#farm#/res/../../x", null)]
    [InlineData(@"#farm#/..\x", null)]
    [InlineData("#../farm#/x", null)]
    public void An_internal_id_cannot_leave_its_sub_app(string id, string? expected)
    {
        Assert.Equal(expected is not null, CatalogKitIdTransformer.GetSubAppId(id, out _, out var path));
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Indonesian_is_also_found_under_its_former_code()
    {
        Farm.Mount(Host);
        // After the move the folder exists under the old code in, so an id that asks for
        // res#lang_id has to be led there.
        Directory.Move(PackedPath("res#lang_fr"), PackedPath("res#lang_in"));

        Assert.Equal(PackedPath("res#lang_in/fr.bundle"), CatalogKitIdTransformer.Transform("#farm#/res#lang_id/fr.bundle"));
    }

    [Fact]
    public void Plain_bundles_load_with_their_dependencies_and_without_a_catalog()
    {
        const string group = "segments/pond/default.bundle";
        Host.Run(AssetBundleManager.Init(Farm));

        var duck = Host.Run(AssetBundleManager.LoadAssetAsync<Sprite>("duck", group))!;
        Assert.Equal(4, duck.Texture!.Width);
        Assert.Same(duck, Host.Run(AssetBundleManager.LoadAssetAsync<Sprite>(Duck, group)));
        Assert.Null(Host.Run(AssetBundleManager.LoadAssetAsync<Texture2D>("duck", group)));
        Assert.Null(Host.Run(AssetBundleManager.LoadAssetAsync<Sprite>("duck", "missing.bundle")));

        // Unload with false keeps the loaded duck alive but forgets it, so the next load makes a
        // second sprite. Cleanup then destroys that one, while the first is no longer tracked and
        // survives.
        AssetBundleManager.Unload(group, unloadAllLoadedObjects: false);
        var reloaded = Host.Run(AssetBundleManager.LoadAssetAsync<Sprite>("duck", group))!;
        AssetBundleManager.Cleanup();
        Assert.Equal((false, true), (duck.IsDestroyed, reloaded.IsDestroyed));
        Assert.Throws<InvalidOperationException>(() => Host.Run(AssetBundleManager.LoadAssetAsync<Sprite>("duck", group)));
    }

    private ContentCatalog? LoadPond() =>
        Host.Run(CatalogKit.LoadSubCatalogAsync(PackedPath("segments/pond/pond.seg.catalog.json"), "farm", "pond"));
}
