/*
 * Checks how AddressableLoader fetches an asset by address, places it as a child and gives it
 * back, and how ResManagerCache finds a running sub-app's manager. The loaders talk to
 * AddressBook, an in-memory manager that completes each load at once and notes the address, the
 * release policy and the handle. A load's failure is read from the loader's Exception once
 * Host.Run has finished the task. Handles outlive the typed results given out for them, so a test
 * can still see which were disposed.
 */
using JQV;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using ScriptRuntime;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class AddressableLoaderTests : KitTest
{
    private readonly AddressBook _book = new();

    /// <summary>
    /// The failure tests look for engine messages in Logged, so the engine log is set up before any
    /// loader runs.
    /// </summary>
    public AddressableLoaderTests() => TestServices.UseEngineLog();

    /// <summary>
    /// Templates are found under their own node name, Kite, while textures and sprites end up on a
    /// node with a fixed name. The binary rows expect the same placement as the plain ones.
    /// </summary>
    [Theory]
    [InlineData(LoaderUtil.LoadType.Template, false, "Kite")]
    [InlineData(LoaderUtil.LoadType.UITemplate, false, "Kite")]
    [InlineData(LoaderUtil.LoadType.Texture, false, "LoadedTexture")]
    [InlineData(LoaderUtil.LoadType.Texture, true, "LoadedTexture")]
    [InlineData(LoaderUtil.LoadType.Sprite, false, "LoadedSprite")]
    [InlineData(LoaderUtil.LoadType.Sprite, true, "LoadedSprite")]
    public void Each_type_loads_by_its_address_through_the_given_manager_and_is_placed(
        LoaderUtil.LoadType type, bool binary, string placed)
    {
        // The arms are tried in order: templates first, then the binary case, which gives PNG
        // bytes for both textures and sprites. Only a sprite that isn't binary reaches the last
        // arm.
        _book.Add("kite", type switch
        {
            LoaderUtil.LoadType.Template or LoaderUtil.LoadType.UITemplate => Template(),
            _ when binary => new TextAsset(new Texture2D(64, 32).EncodePng()),
            LoaderUtil.LoadType.Texture => new Texture2D(64, 32),
            _ => new Sprite(new Texture2D(64, 32)),
        });
        var loader = Loader(type);
        loader.loadAsBinary = binary;

        Host.Run(loader.LoadAsync());

        Assert.Null(loader.Exception);
        // Assert.Single also fails if the loader places more than one child.
        Assert.Equal(placed, Assert.Single(loader.Transform.Children.ToArray()).Node.Name);
        Assert.Equal([("kite", Res.ReleasePolicy.OnSceneChange)], _book.Asked);
        if (type == LoaderUtil.LoadType.Sprite)
        {
            // Whether stored as a sprite or decoded from PNG, the result must cover the full 64 by
            // 32 texture with its pivot in the centre.
            var sprite = loader.Node.GetComponentBelow<Image>()!.Sprite!;
            Assert.Equal((new Vector2(64, 32), new Vector2(0.5f, 0.5f)), (sprite.Rect.size, sprite.Pivot));
        }
    }

    [Fact]
    public void Without_a_manager_or_an_asset_the_load_fails_and_a_reset_releases_the_asset_when_asked_to()
    {
        var unmanaged = Loader(LoaderUtil.LoadType.Texture);
        (unmanaged.resManager, unmanaged.useHotfixResManager) = (null, false);
        // With no manager and the sub-app lookup switched off, the load has nowhere to ask.
        Host.Run(unmanaged.LoadAsync());
        Assert.Equal("无法找到资源加载器", unmanaged.Exception?.Message);

        // No sub-app runs here, so the running sub-app's manager is not found either.
        var hotfix = Loader(LoaderUtil.LoadType.Texture);
        // Only the manager is cleared and the lookup flag keeps its default, so this load fails
        // with the same message but also logs the failed lookup.
        hotfix.resManager = null;
        Host.Run(hotfix.LoadAsync());
        Assert.Equal("无法找到资源加载器", hotfix.Exception?.Message);
        Assert.Contains("无法获取有效的SubApp,因此无法获取Res对象", Logged);

        // The book is still empty, so the error the loader reports is the one that Typed makes.
        var missing = Loader(LoaderUtil.LoadType.Sprite);
        Host.Run(missing.LoadAsync());
        Assert.Equal("no kite here", missing.Exception?.Message);

        var audio = Loader(LoaderUtil.LoadType.Audio);
        Host.Run(audio.LoadAsync());
        // The unsupported type arrives wrapped, so the inner exception is the one checked.
        Assert.IsType<NotSupportedException>(audio.Exception?.InnerException);

        // Adding also clears the handles left by the loads above, so the final check sees just
        // those of the next two loaders.
        _book.Add("kite", new Texture2D(2, 2));
        var (kept, released) = (Loader(LoaderUtil.LoadType.Texture), Loader(LoaderUtil.LoadType.Texture));
        released.disposeAssetOnDestroy = true;
        // Both loaders ask for the same address but get separate handles, listed in the order
        // asked: kept, then released. Resetting one must not dispose the other's.
        Host.Run(Task.WhenAll(kept.LoadAsync(), released.LoadAsync()));
        kept.Reset();
        released.Reset();
        Assert.Equal([false, true], _book.Handles.Select(handle => handle.Disposed));
    }

    [Fact]
    public void The_running_sub_apps_manager_is_looked_up_once_for_its_code_and_again_for_other_code()
    {
        var code = new PlainDomainShell(typeof(AddressableLoaderTests).Assembly);
        Hotfix.ZodIvad.Manager = _book;
        // The counter is static and would carry over between tests, so it starts from zero here.
        Hotfix.ZodIvad.Reads = 0;

        Assert.Same(_book, ResManagerCache.Find(code));
        Assert.Same(_book, ResManagerCache.Find(code));
        Assert.Equal(1, Hotfix.ZodIvad.Reads);
        // A second shell over the same assembly causes a new read, so the cached manager belongs
        // to the shell and not to its assembly.
        Assert.Same(_book, ResManagerCache.Find(new PlainDomainShell(typeof(AddressableLoaderTests).Assembly)));
        Assert.Equal(2, Hotfix.ZodIvad.Reads);

        // In the assembly of LoaderBase the lookup finds nothing, which gives null and a log entry
        // instead of an exception.
        Assert.Null(ResManagerCache.Find(new PlainDomainShell(typeof(LoaderBase).Assembly)));
        Assert.Contains("无法获ZodIvad,因此无法获取Res对象", Logged);
    }

    private static SceneNode Template()
    {
        var template = new SceneNode("Kite");
        // The RectTransform lets the same template serve the UI case as well as the plain one.
        template.AddComponent<RectTransform>();
        return template;
    }

    /// <summary>
    /// Makes a loader for the address "kite" with the book as its manager; tests that need another
    /// setup change it before loading.
    /// </summary>
    private AddressableLoader Loader(LoaderUtil.LoadType type)
    {
        var loader = RectTransform.Create("Box").Node.AddComponent<AddressableLoader>();
        (loader.loadType, loader.locationString) = (type, "kite");
        loader.SetResourceManager(_book);
        return loader;
    }

    /// <summary>Assets under their addresses; it notes each address asked and each handle given.</summary>
    private sealed class AddressBook : Res.IResourceManager
    {
        private readonly Dictionary<string, object> _assets = [];

        public List<(string, Res.ReleasePolicy)> Asked { get; } = [];

        public List<Handle> Handles { get; } = [];

        public string? AppId => null;

        public string Name => "book";

        public bool Disposed => false;

        /// <summary>
        /// Forgets earlier requests and handles, so add assets before the loads whose records a
        /// test checks.
        /// </summary>
        public void Add(string address, object asset)
        {
            _assets[address] = asset;
            Asked.Clear();
            Handles.Clear();
        }

        public Task<Res.IRes<T>> LoadAsync<T>(string assetUrl, CancellationToken token, Res.ReleasePolicy releasePolicy)
            where T : class
        {
            Asked.Add((assetUrl, releasePolicy));
            // An unknown address and an asset of another type both give null through the cast. The
            // load still completes, and the failure shows only in the result's IsLoaded and
            // Exception.
            var handle = new Handle(assetUrl, _assets.GetValueOrDefault(assetUrl) as T);
            Handles.Add(handle);
            return Task.FromResult<Res.IRes<T>>(new Typed<T>(handle));
        }

        /// <summary>
        /// The members that throw would make a test fail if a loader took a route other than
        /// LoadAsync.
        /// </summary>
        public bool HasAsset<T>(string assetUrl) => throw new NotSupportedException();

        public Task<bool> HasAssetAsync<T>(string assetUrl) => throw new NotSupportedException();

        public Res.IRes<T> Load<T>(string assetUrl, Res.ReleasePolicy releasePolicy) where T : class => throw new NotSupportedException();

        public Res.ISceneRes LoadScene(string assetUrl, bool activateOnLoad, bool additive) => throw new NotSupportedException();

        public Task<Res.ISceneRes> LoadSceneAsync(string assetUrl, bool activateOnLoad, bool additive) => throw new NotSupportedException();

        public void Unload<T>(Res.IRes<T> res) => throw new NotSupportedException();

        public void Unload(string assetUrl) => throw new NotSupportedException();

        public void UnloadAll(Res.ReleasePolicy mode) => throw new NotSupportedException();

        public bool PreloadBundles(IReadOnlyList<object> locations) => throw new NotSupportedException();

        public Task<bool> PreloadBundlesAsync(IReadOnlyList<object> locations, CancellationToken token) => throw new NotSupportedException();

        public bool HasStaticAsset(string assetUrl) => throw new NotSupportedException();

        public string? GetStaticAssetPath(string assetUrl) => throw new NotSupportedException();

        public Task<string?> GetStaticAssetPathAsync(string abPath, CancellationToken token) => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Has no type parameter, so one list can hold the handles of loads of different types.
    /// </summary>
    private sealed class Handle(string address, object? asset)
    {
        public string Address => address;

        public object? Asset => asset;

        public bool Disposed { get; set; }
    }

    private sealed class Typed<T>(Handle handle) : Res.IRes<T>
        where T : class
    {
        public string AssetName => handle.Address;

        public bool IsLoaded => handle.Asset is not null;

        public T? Result => handle.Asset as T;

        public Exception? Exception => IsLoaded ? null : new KeyNotFoundException("no kite here");

        /// <summary>
        /// Only marks the shared handle; the asset itself stays readable.
        /// </summary>
        public void Dispose() => handle.Disposed = true;
    }
}
