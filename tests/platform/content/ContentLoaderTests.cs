/*
 * Tests how loaded assets, scenes and their bundles are shared and given back. The test class is
 * itself the bundle loader: the constructor installs it, and each request builds a new bundle in
 * memory and keeps its stream. The number of streams thus tells how often a bundle was asked for,
 * and a closed stream that its bundle was let go. Tests change the note's text or make the loader
 * fail between loads to see what is cached.
 */
using System.Text;

namespace Lumwick.Platform.Tests;

public sealed class ContentLoaderTests : IBundleLoader, IDisposable
{
    /// <summary>
    /// Has to stay above Note and Room: static fields are set in textual order, and In puts this
    /// one into their dependencies.
    /// </summary>
    private static readonly ResourceLocation Bundle = new("a.bundle", "a", ResourceProvider.Bundle) { AppId = "farm" };
    private static readonly ResourceLocation Note = In("note.txt", typeof(TextAsset));
    private static readonly ResourceLocation Room = In("room.scene.json", typeof(SceneHandle));

    private readonly HeadlessHost _host = new();
    private readonly List<MemoryStream> _streams = [];
    private string _note = "first";
    private bool _unreachable;

    public ContentLoaderTests() => ContentLoader.BundleLoader = this;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_asset_and_its_bundle_go_with_the_last_handle()
    {
        var first = ContentLoader.LoadAssetAsync<TextAsset>(Note);
        var second = Load(Note);
        // Waiting on the second handle does not complete the first one, which still needs the host
        // to run.
        Assert.False(first.IsDone);
        _host.RunUntil(() => first.IsDone);
        var asset = first.Result!;
        Assert.Same(asset, second.Result);

        first.Release();
        // A second release of one handle must not count against the other, so the asset has to
        // survive it.
        first.Release();
        Assert.False(asset.IsDestroyed);

        second.Release();
        Assert.True(asset.IsDestroyed);
        // A single stream shows that both loads shared one bundle, and that the last release
        // closed it.
        Assert.False(Assert.Single(_streams).CanRead);
    }

    /// <summary>
    /// Releasing early must not leave anyone waiting: the completion still comes, just once, with
    /// the status Abandoned, and the bundle fetched meanwhile is closed.
    /// </summary>
    [Fact]
    public void A_load_released_in_flight_still_ends_and_holds_nothing()
    {
        var load = ContentLoader.LoadAssetAsync<TextAsset>(Note);
        var completions = 0;
        load.Completed += _ => completions++;
        load.Release();
        _host.Step(3);

        Assert.Equal((LoadStatus.Abandoned, 1), (load.Status, completions));
        Assert.False(Assert.Single(_streams).CanRead);
    }

    [Fact]
    public void A_loader_that_raises_fails_the_load_and_is_asked_again()
    {
        _unreachable = true;
        var failed = Load(Note);
        // Load has waited for the result by now, so the failure is settled before the loader
        // recovers. A remembered failure would make the second load fail too.
        _unreachable = false;

        Assert.Contains("unreachable", failed.Error!.Message);
        Assert.Equal("first", Load(Note).Result!.Text);
    }

    [Fact]
    public void A_sub_app_that_comes_back_shares_nothing_with_its_former_self()
    {
        var catalog = new ContentCatalog("main", "farm", [], [Note, Bundle]);
        Catalogs.Add(catalog);
        // This handle is not released, so the old asset is still alive when the new load asks for
        // the same location. Removing the catalog must be enough to keep them apart.
        var before = Load(Note);
        Catalogs.Remove(catalog);
        _note = "updated";

        Assert.Equal(("first", "updated"), (before.Result!.Text, Load(Note).Result!.Text));
    }

    [Fact]
    public void A_scene_gives_its_bundle_back_when_another_replaces_it()
    {
        var load = ContentLoader.LoadSceneAsync(Room, SceneLoadMode.Single, activateOnLoad: true);
        load.WaitForCompletion();
        Assert.Equal("Table", Assert.Single(Scenes.Active.Roots).Name);

        Scenes.Load(new("other", _ => []));

        // Nothing releases the handle here; replacing the scene must end it and close its bundle.
        Assert.False(load.IsValid);
        Assert.False(Assert.Single(_streams).CanRead);
    }

    [Fact]
    public void Queries_go_by_app_id_and_exact_type_and_the_last_match_wins()
    {
        // The copy keeps the key and changes what it points to, so both catalogs answer to
        // "note.txt" and the later one wins.
        var patched = Note with { InternalId = "patched.txt" };
        var other = Note with { AppId = "zoo" };
        Catalogs.Add(new("main", "farm", [], [Note, Bundle]));
        Catalogs.Add(new("patch", "farm", [], [patched]));
        Catalogs.Add(new("main", "zoo", [], [other]));

        Assert.Same(patched, Catalogs.Locate("note.txt", "farm", typeof(TextAsset)));
        // An empty app id matches any app, so the catalog added last provides the answer.
        Assert.Same(other, Catalogs.Locate("note.txt", appId: ""));
        Assert.Null(Catalogs.Locate("note.txt", "farm", typeof(EngineObject)));
        // Bundle was listed after Note, yet its key comes first.
        Assert.Equal(["a.bundle", "note.txt"], Catalogs.All[0].Locations.Keys);
    }

    IBundleRequest IBundleLoader.LoadAsync(string path)
    {
        // Raised straight from the call and not through a request, so the content loader has to
        // turn it into a failed handle.
        if (_unreachable)
            throw new IOException("unreachable");

        _streams.Add(new(BundleFile.Write(path, [], new Dictionary<string, byte[]>
        {
            [Note.InternalId] = Encoding.UTF8.GetBytes(_note),
            [Room.InternalId] = """{ "nodes": [{ "name": "Table" }] }"""u8.ToArray(),
        })));
        return AssetBundle.LoadFromStreamAsync(_streams[^1]);
    }

    private static ResourceLocation In(string path, Type type) =>
        new(path, path, ResourceProvider.Bundled) { AppId = "farm", ResourceTypes = [type.FullName!], Dependencies = [Bundle] };

    /// <summary>
    /// Returns a finished handle, which may hold an error in place of a result. The caller owns it,
    /// and the asset stays loaded until it is released.
    /// </summary>
    private static LoadHandle<TextAsset> Load(ResourceLocation location)
    {
        var load = ContentLoader.LoadAssetAsync<TextAsset>(location);
        load.WaitForCompletion();
        return load;
    }
}
