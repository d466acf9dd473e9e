/*
 * Turns a path into a loaded asset bundle in two stages, first a stream and then the bundle
 * request on it. GetLoader returns the loader already running for the path or creates one, whose
 * constructor picks the source: a plain file directly, a packaged one through memory or a cached
 * copy. OnFileStreamLoaded passes the stream to LoadFrom, and OnBundleLoaded stores the bundle.
 * Finish ends both success and failure, and takes the loader out of the shared RunningLoaders.
 */
using Lumwick.Orvu.Assets;
using static Lumwick.Orvu.SubAppSys.AppMainSubAppFileLoadingService;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Loads one bundle, from a plain file or out of the app package. All who ask for it meanwhile share the load.</summary>
internal sealed class AppMainAssetBundleLoader : IBundleRequest
{
    private static readonly Dictionary<string, AppMainAssetBundleLoader> RunningLoaders = [];

    private readonly string _srcPath;
    /// <summary>
    /// Differs from _srcPath only for a cached copy, and serves the messages. RunningLoaders is
    /// keyed by _srcPath.
    /// </summary>
    private readonly string _finalPath;
    private AppMainFileStreamLoader? _fileStreamLoader;
    private BundleRequest? _bundleRequest;
    private AssetBundle? _bundle;

    /// <summary>
    /// The dictionary is static, so loaders cut off when the engine stops would otherwise still be
    /// handed out later.
    /// </summary>
    static AppMainAssetBundleLoader() => Engine.Stopped += RunningLoaders.Clear;

    private AppMainAssetBundleLoader(string srcPath)
    {
        LogMaker.Info($"即将加载：{srcPath}");
        _srcPath = _finalPath = srcPath;
        if (!FiDi.Exists(srcPath))
        {
            Finish(new FileNotFoundException($"文件不存在:{srcPath}", srcPath));
        }
        else if (!IsJarFile(srcPath))
        {
            LoadFrom(File.OpenRead(srcPath));
        }
        else if (SubAppMan.Options.loadToMemNoCopy)
        {
            LoadAfter(new LoadIntoMemoryStep(srcPath));
        }
        else
        {
            _finalPath = CopyPathOf(srcPath);
            LoadAfter(new TryCopyAndReadStep(srcPath, _finalPath));
        }
    }

    public event Action<IBundleRequest>? OnComplete;

    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    /// <param name="srcPath">A path, or a catalog's id of a sub-app file.</param>
    public static AppMainAssetBundleLoader GetLoader(string srcPath)
    {
        var path = CatalogKitIdTransformer.Transform(srcPath);
        if (RunningLoaders.TryGetValue(path, out var loader))
            return loader;

        loader = new(path);
        // A loader can finish inside its constructor, for instance when the file is missing. Its
        // Finish has then already run, so nothing would remove it from the dictionary again.
        if (!loader.IsDone)
            RunningLoaders[path] = loader;

        return loader;
    }

    public void WaitForCompletion()
    {
        // The order matters: the end of the stream stage is what creates _bundleRequest. After a
        // failed stream that stays null and there is nothing more to wait for.
        _fileStreamLoader?.WaitForCompletion();
        _bundleRequest?.WaitForCompletion();
    }

    public AssetBundle? GetAssetBundle()
    {
        WaitForCompletion();
        return _bundle;
    }

    /// <summary>The place of a packaged file in the cache folder of the sub-app that it belongs to.</summary>
    private static string CopyPathOf(string packagedPath)
    {
        // A path under the main folder belongs to the default sub-app, and one under the sub-app
        // folder to the id that follows: with id s1 and the rest a/b, the copy goes to a/b in the
        // cache folder of s1. Other paths leave the owner null and throw below.
        var (owner, relativePath) = FiDi.NormalizePath(packagedPath, out _).Split('/') switch
        {
            [MAIN_SUBAPP_FOLDER_NAME, .. var rest] => (SubAppMan.DefaultSubAppId, string.Join('/', rest)),
            [SUB_APP_FOLDER_NAME, var id, .. var rest] => (id, string.Join('/', rest)),
            _ => default,
        };
        return owner is not null && PathUtil.StaysInside(relativePath)
            ? PathUtil.Combine(SubAppMan.GetData(owner).CacheFolder, relativePath)
            : throw new NotSupportedException($"无法获取子包父级目录：{packagedPath}");
    }

    private void LoadAfter(IFileStreamLoadingStep step)
    {
        _fileStreamLoader = new(step);
        // The steps may end at once, as when the copy exists already. OnComplete was then raised
        // before anyone could subscribe, so the handler is called directly.
        if (_fileStreamLoader.IsDone)
            OnFileStreamLoaded(_fileStreamLoader);
        else
            _fileStreamLoader.OnComplete += OnFileStreamLoaded;
    }

    private void OnFileStreamLoaded(IFileStreamLoader loader)
    {
        if (loader.LoadedStream is { } stream)
            LoadFrom(stream);
        else
            Finish(loader.Exception ?? new NullReferenceException($"无法读取文件流:{_finalPath}"));
    }

    private void LoadFrom(Stream stream)
    {
        LogMaker.Info($"正在创建AssetBundleRequest for: {_finalPath}");
        _bundleRequest = AssetBundle.LoadFromStreamAsync(stream);
        _bundleRequest.OnComplete += OnBundleLoaded;
    }

    private void OnBundleLoaded(IBundleRequest request)
    {
        _bundle = request.GetAssetBundle();
        if (_bundle is not null)
            LogMaker.Info($"bundle包加载完成:{_finalPath}");

        // A null bundle counts as failure even if the request names no error; its exception, if
        // any, is kept as the inner one.
        Finish(_bundle is null ? new InvalidDataException($"{_finalPath}无法被正确加载", request.Exception) : null);
    }

    private void Finish(Exception? failure)
    {
        (Exception, IsDone) = (failure, true);
        // Removed before the listeners run, so one that asks for the same path again starts a new
        // load.
        RunningLoaders.Remove(_srcPath);
        OnComplete.Raise(this);
    }
}
