/*
 * Checks UrlLoader with images and bundles fetched from a local content server through the file
 * cache. The constructor must start the server and initialise the services and cache before a
 * loader runs. Loader builds the component under test, and the tests then look at the placed
 * content, at the requests the server saw and at UrlLoader.Sharers, the number of loaders sharing
 * a cached file. WatchedQueue wraps a real queue to record who held a slot at each start, and
 * OpenHandles shows whether a bundle file is really closed.
 */
using JQV;
using Lumwick.Orvu.Assets;
using Lumwick.Testing;
using Orvu.Tools;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class UrlLoaderTests : KitTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-loaders-").FullName;
    private readonly ContentServer _server;

    public UrlLoaderTests()
    {
        _server = ContentServer.Start(Path.Combine(_folder, "served"));
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { NetworkInfo = Sys.NetworkInfoValue.Local });
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        OrvuCaching.Intiailize(new DefaultCacheItemFactory());
    }

    public override void Dispose()
    {
        // The base class goes first and the folder last, since the server's directory is inside
        // it.
        base.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Two_loaders_of_one_image_share_one_texture_until_the_last_resets()
    {
        var url = _server.Publish("picture.png", new Texture2D(4, 2).EncodePng());
        var (first, second) = (Loader(url), Loader(url));

        // Both loads are started before the host runs, so the second has to join a fetch in
        // progress and cannot simply find a finished file.
        Host.Run(Task.WhenAll(first.LoadAsync(), second.LoadAsync()));

        var (one, two) = (Shown(first), Shown(second));
        Assert.Same(one, two);
        Assert.Equal((4, 2), (one.Width, one.Height));
        // Only GET requests are counted, so a request with another method would not upset the
        // figure.
        Assert.Equal(1, _server.Requests.Count(request => request.Method == "GET"));
        var path = OrvuCaching.GetCachePath(url);
        Assert.Equal(2, UrlLoader.Sharers(path));

        // The count falls from 2 to 1, which must leave the texture alive; only the second reset
        // takes it to 0 and destroys it.
        first.Reset();
        Host.Step();
        Assert.False(one.IsDestroyed);
        second.Reset();
        Host.Step();
        Assert.True(one.IsDestroyed);
        Assert.Equal(0, UrlLoader.Sharers(path));
    }

    [Fact]
    public void Five_loaders_behind_three_slots_fetch_three_at_once_and_one_more_at_each_completion()
    {
        // The first picture hangs on the server, so its loader keeps its slot while the others come and go.
        _server.Inject(new Fault { Path = "picture0.png", Silent = true });
        using var inner = new BasicLoaderQueue { MaxConcurrentCount = 3 };
        var queue = new WatchedQueue(inner);
        // Picture i is i + 1 pixels wide, so a width tells which picture a loader shows; the first
        // one's is 1.
        var loaders = Enumerable.Range(0, 5).Select(i => Loader(_server.Publish($"picture{i}.png", new Texture2D(i + 1, 1).EncodePng()))).ToArray();
        foreach (var loader in loaders)
        {
            loader.Queue = queue;
            // The completion event, and not Leave, takes a loader off the watch list.
            loader.loadComplete.AddListener(queue.Completed);
            loader.Load();
        }

        // The first loader's request may still be on its way when the others have come back.
        Host.RunUntil(() => loaders[1..].All(loader => loader.IsDone) && Fetched().Length >= loaders.Length);

        // What the loaders did, not the order in which their requests reached the server: who started while whom held a slot.
        var started = queue.Starts.Select(start => Array.IndexOf(loaders, start.Loader)).ToArray();
        var holders = queue.Starts.Select(start => start.Holders.Select(holder => Array.IndexOf(loaders, holder)).Order().ToArray()).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], started);
        // The first three start without waiting for anyone: the first sees no holder, the second
        // sees loader 0, the third sees 0 and 1.
        Assert.Equal([[], [0], [0, 1]], holders[..3]);
        // A later starter fills the third slot, so at most two others may hold one. Loader 0 hangs
        // and must be among them; the other place varies with the order of completion.
        Assert.All(holders[3..], held => Assert.True(held.Length <= 2 && held.Contains(0), $"held while starting: {string.Join(',', held)}"));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => $"picture{i}.png"), Fetched().Order());
        Assert.True(loaders[0].IsLoading);

        // Healing the server lets the hanging request finish, and the loader ends normally without
        // being started again.
        _server.Heal();
        Host.RunUntil(() => loaders[0].IsDone);
        Assert.Null(loaders[0].Exception);
        Assert.Equal(1, Shown(loaders[0]).Width);
    }

    [Fact]
    public void With_a_live_cache_the_pool_keeps_the_texture_after_every_reset()
    {
        var url = _server.Publish("kept.png", new Texture2D(2, 2).EncodePng());
        var pool = LoaderLiveCache.GetPool("room");
        var loader = Loader(url);
        loader.CachePool = pool;

        Host.Run(loader.LoadAsync());
        var texture = Shown(loader);
        loader.Reset();
        Host.Step();

        Assert.False(texture.IsDestroyed);
        // The pool's key for an image is the path of the cached file, not the URL.
        Assert.Same(texture, pool.Get(OrvuCaching.GetCachePath(url)));
        var again = Loader(url);
        again.CachePool = pool;
        Host.Run(again.LoadAsync());
        // The second loader takes the pooled texture itself; a newly decoded one would be a
        // different object.
        Assert.Same(texture, Shown(again));
    }

    [Theory]
    [InlineData(LoaderUtil.LoadType.Texture)]
    [InlineData(LoaderUtil.LoadType.Sprite)]
    public void An_undecodable_image_fails_and_leaves_no_texture(LoaderUtil.LoadType type)
    {
        var url = _server.Publish("broken.png", "not a picture"u8);
        var loader = Loader(url);
        loader.loadType = type;

        Host.Run(loader.LoadAsync());

        Assert.True(loader.IsDone);
        Assert.Equal("缓存下载错误或文件不是受支持的图片", loader.Exception!.Message);
        Assert.Empty(loader.Transform.Children.ToArray());
        // A failed load must also give up its share, or the count for this path would never return
        // to 0.
        Assert.Equal(0, UrlLoader.Sharers(OrvuCaching.GetCachePath(url)));
    }

    [Fact]
    public void A_sprite_is_the_whole_texture_pivoted_at_its_centre_and_a_missing_url_fails()
    {
        var url = _server.Publish("sprite.png", new Texture2D(6, 3).EncodePng());
        var loader = Loader(url);
        loader.loadType = LoaderUtil.LoadType.Sprite;
        Host.Run(loader.LoadAsync());
        var sprite = loader.Node.GetComponentsBelow<Lumwick.Platform.UI.Image>().Single().Sprite!;
        // The rectangle covers all 6 by 3 pixels, and the pivot is a fraction of that size, so 0.5
        // is the middle.
        Assert.Equal((new Vector2(6, 3), new Vector2(0.5f, 0.5f)), (sprite.Rect.size, sprite.Pivot));

        var nowhere = Loader("");
        Host.Run(nowhere.LoadAsync());
        // An empty URL ends the load with an exception whose message is the field's name;
        // LoadAsync itself does not throw.
        Assert.Equal("url", nowhere.Exception!.Message);
    }

    [Fact]
    public void Two_loaders_of_one_bundle_open_it_once_place_its_template_and_a_reset_during_the_opening_closes_it()
    {
        var url = _server.Publish("kites.bundle", BundleFile.Write("kites", [], new Dictionary<string, byte[]>
        {
            ["kite.template.json"] = """{ "name": "Kite" }"""u8.ToArray(),
        }));
        var (first, second) = (Loader(url, LoaderUtil.LoadType.Template), Loader(url, LoaderUtil.LoadType.Template));
        (first.locationString, second.locationString) = ("kite", "kite");

        Host.Run(Task.WhenAll(first.LoadAsync(), second.LoadAsync()));

        var path = OrvuCaching.GetCachePath(url);
        Assert.All((UrlLoader[])[first, second], loader => Assert.Equal("Kite", Assert.Single(loader.Transform.Children.ToArray()).Name));
        Assert.Equal(2, UrlLoader.Sharers(path));
        // Two sharers but one handle: the second loader uses the bundle that the first one opened.
        Assert.Equal(1, OpenHandles(path));
        first.Reset();
        second.Reset();
        // No host step comes between the resets and this check, so the last reset has to close the
        // file at once.
        Assert.Equal(0, OpenHandles(path));

        // Reset before the bundle has opened: the load is cut off and the bundle it opened is closed again.
        var cut = first.LoadAsync();
        first.Reset();
        Host.RunUntil(() => cut.IsCompleted);
        Assert.Equal(0, OpenHandles(path));
        Assert.Equal(0, UrlLoader.Sharers(path));
        Assert.False(first.IsLoading);
        Assert.False(first.IsDone, first.Exception?.Message);
        // The loader and the cached bundle must both be usable again after the interrupted
        // opening.
        Host.Run(first.LoadAsync());
        Assert.Equal(("Kite", null), (Assert.Single(first.Transform.Children.ToArray()).Name, first.Exception));
    }

    /// <summary>How many of the process's file handles are open on the file.</summary>
    private static int OpenHandles(string path)
    {
        // The links name absolute paths, so the cache path is made absolute before it is compared.
        var full = Path.GetFullPath(path);
        // On Linux each entry in this directory is a link to the file that a handle is open on, so
        // counting matching targets counts the open handles.
        return Directory.GetFiles("/proc/self/fd").Count(fd => new FileInfo(fd).LinkTarget == full);
    }

    private string[] Fetched() => [.. _server.Requests.Where(request => request.Method == "GET").Select(request => request.Path)];

    private static UrlLoader Loader(string url, LoaderUtil.LoadType type = LoaderUtil.LoadType.Texture)
    {
        var loader = new SceneNode("loader").AddComponent<UrlLoader>();
        (loader.url, loader.loadType) = (url, type);
        return loader;
    }

    /// <summary>
    /// Single makes this a check as well: it throws when the loader shows no image or more than
    /// one.
    /// </summary>
    private static Texture Shown(UrlLoader loader) =>
        loader.Node.GetComponentsBelow<Lumwick.Platform.UI.RawImage>().Single().Texture!;

    /// <summary>A queue that notes, as each loader goes on to its resource step, which loaders hold a slot and are not done.</summary>
    private sealed class WatchedQueue(ILoaderQueue inner) : ILoaderQueue
    {
        private readonly List<LoaderBase> _holding = [];

        public List<(LoaderBase Loader, LoaderBase[] Holders)> Starts { get; } = [];

        public float LoadTimeout { get => inner.LoadTimeout; set => inner.LoadTimeout = value; }

        public async Task EnqueueAsync(LoaderBase loader, CancellationToken token)
        {
            await inner.EnqueueAsync(loader, token);
            // Noted once the inner queue has granted the slot and before this loader is added, so
            // a loader never appears among its own holders. The list is copied because it goes on
            // changing.
            Starts.Add((loader, [.. _holding]));
            _holding.Add(loader);
        }

        public void Leave(LoaderBase loader) => inner.Leave(loader);

        public void Completed(LoaderBase loader) => _holding.Remove(loader);
    }
}
