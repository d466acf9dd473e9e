using Lumwick.Orvu.Assets;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Loads a remote file through the disk cache and shows it: as an asset bundle's template, an image or a video, whose alpha may
/// stand beside its colour. Loaders of one cached file share the loaded bundle or texture, which the last of them destroys when
/// it resets.
/// </summary>
public class UrlLoader : LoaderBase
{
    private const float CachePollSeconds = 0.05f;
    private const float OccupiedPollSeconds = 0.1f;

    // Shared by all URL loaders on the frame thread; they hold engine objects only, never a sub-app's type.
    private static readonly HashSet<string> OccupyingSet = [];
    private static readonly Dictionary<string, RefData> RefDict = [];

    public string? url;

    /// <summary>The template's name inside the asset bundle.</summary>
    public string? locationString;

    private string? _cachePath;

    static UrlLoader() => Engine.Stopped += () =>
    {
        OccupyingSet.Clear();
        RefDict.Clear();
    };

    /// <summary>How many loaders share the object of a cached file; 0 when none is loaded.</summary>
    public static int Sharers(string cachePath) => RefDict.TryGetValue(cachePath, out var data) ? data.refIds.Count : 0;

    public override string ToString() => base.ToString() + ", Url:" + url;

    /// <summary>Gives up this loader's share of the loaded object; the last one destroys it.</summary>
    public override void Reset()
    {
        base.Reset();
        if (_cachePath is null || !RefDict.TryGetValue(_cachePath, out var data) || !data.refIds.Remove(InstanceId))
            return;

        if (data.refIds.Count > 0)
            return;

        RefDict.Remove(_cachePath);
        switch (data.loadedData)
        {
            case AssetBundle bundle:
                bundle.Unload(unloadAllLoadedObjects: true);
                break;
            case EngineObject shared:
                shared.IfAlive()?.Destroy();
                break;
        }
    }

    protected override async Task<SceneNode?> LoadResource(CancellationToken token)
    {
        try
        {
            if (string.IsNullOrEmpty(url))
                throw new NullReferenceException(nameof(url));

            var item = OrvuCaching.GetCacheFile(url);
            if (!item.IsCached)
            {
                var operation = item.StartCache(token);
                while (!operation.IsDone)
                    await TaskUtil.Delay(CachePollSeconds, token);

                if (operation.Exception is { } failure)
                {
                    if (!IsCutOff(token))
                        SetIsDone(failure);

                    return null;
                }
            }

            _cachePath = item.FilePath;
            return await LoadFromCache(_cachePath, token);
        }
        catch (Exception failure)
        {
            // A reset loader is loadable again: the load that it cut off no longer ends it.
            if (!IsCutOff(token))
                SetIsDone(failure);

            return null;
        }
    }

    /// <summary>
    /// Opens the cached file as this loader's type asks, one loader of a file at a time, and places the result.
    /// </summary>
    protected async Task<SceneNode?> LoadFromCache(string cachePath, CancellationToken token)
    {
        while (OccupyingSet.Contains(cachePath))
            await TaskUtil.Delay(OccupiedPollSeconds, token);

        OccupyingSet.Add(cachePath);
        try
        {
            return loadType switch
            {
                LoaderUtil.LoadType.Template or LoaderUtil.LoadType.UITemplate => await LoadTemplate(cachePath, token),
                LoaderUtil.LoadType.Texture or LoaderUtil.LoadType.Sprite => await LoadImage(cachePath, token),
                LoaderUtil.LoadType.Video or LoaderUtil.LoadType.VideoAlpha => LoadVideo(cachePath),
                _ => throw new NotSupportedException($"{this}: a URL loader cannot load {loadType}."),
            };
        }
        finally
        {
            OccupyingSet.Remove(cachePath);
        }
    }

    /// <summary>Shares the object: into the live cache when there is one, else counted under the cached path.</summary>
    protected void WriteRef(string cachePath, object loadedData)
    {
        if (CachePool is { } pool)
        {
            pool.Add(cachePath, loadedData);
            return;
        }

        if (RefDict.TryGetValue(cachePath, out var data))
            data.refIds.Add(InstanceId);
        else
            RefDict[cachePath] = new RefData(loadedData, InstanceId);
    }

    private T? Shared<T>(string cachePath)
        where T : class
    {
        if (CachePool?.Get(cachePath) is T cached)
            return cached;

        if (!RefDict.TryGetValue(cachePath, out var data) || data.loadedData is not T shared)
            return null;

        data.refIds.Add(InstanceId);
        return shared;
    }

    private async Task<SceneNode> LoadTemplate(string cachePath, CancellationToken token)
    {
        if (string.IsNullOrEmpty(locationString))
            throw new NullReferenceException(nameof(locationString));

        var bundle = Shared<AssetBundle>(cachePath);
        if (bundle is null)
        {
            bundle = await AssetBundle.LoadFromFileAsync(cachePath).Task;
            if (token.IsCancellationRequested)
            {
                // Nobody shares a bundle that was never registered: left open, it would hold its file until the engine stops.
                bundle?.Unload(unloadAllLoadedObjects: true);
                token.ThrowIfCancellationRequested();
            }

            if (bundle is null)
                throw new NotSupportedException("目标文件可能不是一个有效的AssetBundle:" + cachePath);

            WriteRef(cachePath, bundle);
        }

        var template = bundle.LoadAsset<SceneNode>(locationString);
        if (template is null)
            throw new InvalidOperationException("无法从目标AssetBundle中找到名为:" + locationString + "的Prefab");

        return LoaderUtil.LoadIntoContainer(Transform, template, loadType == LoaderUtil.LoadType.UITemplate, options);
    }

    private async Task<SceneNode> LoadImage(string cachePath, CancellationToken token)
    {
        var texture = Shared<Texture2D>(cachePath);
        if (texture is null)
        {
            var bytes = await FiDi.ReadAllBytesAsync(cachePath);
            token.ThrowIfCancellationRequested();
            try
            {
                texture = Texture2D.Decode(bytes, cachePath);
            }
            catch (InvalidDataException failure)
            {
                throw new NotSupportedException("缓存下载错误或文件不是受支持的图片", failure);
            }

            texture.WrapMode = WrapMode.Clamp;
            WriteRef(cachePath, texture);
        }

        if (loadType == LoaderUtil.LoadType.Texture)
            return LoaderUtil.LoadIntoContainer(Transform, texture, options);

        return LoaderUtil.LoadIntoContainer(Transform, new Sprite(texture) { Pivot = new Vector2(0.5f, 0.5f) }, options);
    }

    /// <summary>
    /// Opens the cached video in a display of its own, prepared but not playing, and places it; a video whose alpha stands
    /// beside its colour gets the display material that joins them.
    /// </summary>
    private SceneNode LoadVideo(string cachePath)
    {
        if (Shared<SceneNode>(cachePath)?.GetComponent<MediaDisplay>() is not { } display)
        {
            var rect = RectTransform.Create("MediaDisplay");
            var player = rect.Node.AddComponent<MediaPlayer>();
            display = rect.Node.AddComponent<MediaDisplay>();
            display.Player = player;
            if (loadType == LoaderUtil.LoadType.VideoAlpha)
            {
                display.Material = new Material(MediaDisplay.PackedAlphaShader) { Name = "Video Packed Alpha" };
                player.FallbackMediaHints = new MediaHints(Transparent: true, AlphaPacking.LeftRight);
            }

            if (!player.OpenMedia(cachePath, autoPlay: false))
            {
                rect.Node.Destroy();
                throw new InvalidOperationException("无法加载视频at path: " + cachePath);
            }
        }

        return LoaderUtil.LoadIntoContainer(Transform, display, options);
    }

    /// <summary>The cached path's shared object and the ids of the loaders that use it, in the order they came.</summary>
    protected sealed class RefData(object loadedData, int firstId)
    {
        public readonly object loadedData = loadedData;
        public readonly List<int> refIds = [firstId];
    }
}
