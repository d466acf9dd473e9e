namespace Lumwick.Orvu.Kits;

/// <summary>
/// Loads a template, texture or sprite by its address through a resource manager: the one it is given, or else the running
/// sub-app's. Images may be stored as the bytes of their file, which the loader decodes.
/// </summary>
public class AddressableLoader : LoaderBase, ILoaderResManContainer
{
    /// <summary>The asset's address.</summary>
    public string? locationString;

    /// <summary>Images are stored as the bytes of their file, in a text asset.</summary>
    public bool loadAsBinary;

    /// <summary><see cref="Reset"/> releases the loaded asset.</summary>
    public bool disposeAssetOnDestroy;

    /// <summary>
    /// The manager to load with; without one, the running sub-app's when <see cref="useHotfixResManager"/> is set.
    /// </summary>
    [NotAuthored]
    public Res.IResourceManager? resManager;

    public bool useHotfixResManager = true;

    private IDisposable? _res;

    public override string ToString() => base.ToString() + ", Location: " + locationString;

    public void SetResourceManager(Res.IResourceManager resMan) => resManager = resMan;

    /// <summary>Also releases the asset when <see cref="disposeAssetOnDestroy"/> is set.</summary>
    public override void Reset()
    {
        base.Reset();
        if (!disposeAssetOnDestroy || _res is null)
            return;

        _res.Dispose();
        _res = null;
    }

    protected override async Task<SceneNode?> LoadResource(CancellationToken token)
    {
        var manager = resManager ?? (useHotfixResManager ? ResManagerCache.GetHotfixResMan() : null);
        if (CheckIsDone())
            return null;

        if (manager is null)
            throw new NullReferenceException("无法找到资源加载器");

        switch (loadType)
        {
            case LoaderUtil.LoadType.Template or LoaderUtil.LoadType.UITemplate:
                var template = await Load<SceneNode>(manager, token);
                return LoaderUtil.LoadIntoContainer(Transform, template, loadType == LoaderUtil.LoadType.UITemplate, options);
            case LoaderUtil.LoadType.Texture:
                var texture = loadAsBinary ? await Decode(manager, token) : await Load<Texture2D>(manager, token);
                return LoaderUtil.LoadIntoContainer(Transform, texture, options);
            case LoaderUtil.LoadType.Sprite:
                var sprite = loadAsBinary
                    ? new Sprite(await Decode(manager, token)) { Pivot = new Vector2(0.5f, 0.5f) }
                    : await Load<Sprite>(manager, token);
                return LoaderUtil.LoadIntoContainer(Transform, sprite, options);
            default:
                throw new NotSupportedException($"{this}: an addressable loader cannot load {loadType}.");
        }
    }

    private async Task<T> Load<T>(Res.IResourceManager manager, CancellationToken token)
        where T : class
    {
        var handle = await manager.LoadAsync<T>(locationString!, token, Res.ReleasePolicy.OnSceneChange);
        _res = handle;
        if (!handle.IsLoaded || handle.Result is not { } asset)
            throw handle.Exception ?? new InvalidOperationException($"{this}: nothing is loaded from \"{locationString}\".");

        return asset;
    }

    /// <summary>Decodes the image whose file the address holds; the texture takes the image's size and stays readable.</summary>
    private async Task<Texture2D> Decode(Res.IResourceManager manager, CancellationToken token)
    {
        var bytes = await Load<TextAsset>(manager, token);
        return Texture2D.Decode(bytes.Bytes, locationString!);
    }
}
