namespace Lumwick.Orvu.Product;

/// <summary>Sub-apps and applets that come as asset packs of the store. The host talks to the store.</summary>
public static class GoogleAssetDelivery
{
    private const string ConfigFile = "google-asset-config.json";
    private const string InstallTimeMode = "install-time";
    private const string StoreChannel = "A005";
    private const float CollectorDelaySeconds = 5f;

    private static readonly List<GoogleAssetDownloadInfo> Transfers = [];
    private static bool? _supported;
    private static bool _forceDownload;

    static GoogleAssetDelivery() => Engine.Stopped += Reset;

    /// <summary>Whether the host supports delivery, and the app's list of packs has not proved missing or bad.</summary>
    public static bool Enabled => _supported ??= OpenProtocol.Invoke("util/supportBundle").Data?.To<bool>() ?? false;

    /// <summary>Makes downloaders go to the store first.</summary>
    public static bool ForceDownloadByGAD
    {
        get => Enabled && _forceDownload;
        set => _forceDownload = value;
    }

    /// <summary>Makes a sub-app's download try the store before the servers.</summary>
    public static bool DownloadByGADFirst { get; set; }

    /// <summary>The packs that can be downloaded; null until a good list has been read.</summary>
    public static IReadOnlyList<AssetInfo>? AssetsInfo { get; private set; }

    /// <summary>The packs that are installed with the app; null until a good list has been read.</summary>
    public static IReadOnlyList<AssetInfo>? InstallTimeAssetsInfo { get; private set; }

    /// <summary>Reads the packaged list of packs. A missing or bad one switches delivery off.</summary>
    public static void Initialize()
    {
        if (!Enabled)
            return;

        if (ReadConfig(out var problem) is not { } packs)
        {
            Log.Info(problem);
            _supported = false;
            return;
        }

        AssetsInfo = packs.FindAll(pack => pack.Mode != InstallTimeMode);
        InstallTimeAssetsInfo = packs.FindAll(pack => pack.Mode == InstallTimeMode);
        OpenProtocol.Invoke("bundle/checkList", new { keyList = AssetsInfo.Select(pack => ConvertId(pack.Id)).ToArray() });
        CreateScript().Forget();
    }

    /// <summary>The store's form of an id: "_" for everything but letters and digits.</summary>
    public static string ConvertId(string id) =>
        string.Concat(id.Select(character => char.IsLetterOrDigit(character) ? character : '_'));

    public static AssetInfo? GetAssetInfo(string id) => Find(AssetsInfo, id);

    public static bool IsInstallDownload(string id) =>
        Sys.Info.Channel == StoreChannel && Find(InstallTimeAssetsInfo, id) is not null;

    public static bool CanDownload(string id) => Enabled && GetAssetInfo(id) is not null;

    /// <summary>Whether the store holds the pack's files on the device.</summary>
    public static bool IsInstalled(string id) => Enabled && (Call("isInstall", id).Data?.To<bool>() ?? false);

    /// <summary>The store's folder of an installed pack; empty when there is none.</summary>
    public static string GetResourceRoot(string id) => Enabled ? Call("getPath", id).Data?.AsString() ?? "" : "";

    public static void RemoveAsset(string id) => Call("cancelDownload", id);

    /// <summary>Starts the transfer of a pack, or joins the one that is under way.</summary>
    public static GoogleAssetDownloadInfo StartDownload(string id, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(id))
            throw new ArgumentNullException(nameof(id));

        var key = ConvertId(id);
        Transfers.RemoveAll(transfer => !transfer.IsUnderWay);
        if (Transfers.Find(transfer => ConvertId(transfer.Id) == key) is { } running)
            return running;

        if (!CanDownload(id))
        {
            var refusal = new DL.DownloadErrorException(
                DL.ErrorType.OptionNotSupported, $"子包：{key}不支持使用GoogleAssetDelivery下载");
            return GoogleAssetDownloadInfo.GetError(id, refusal);
        }

        var started = new GoogleAssetDownloadInfo(id);
        Transfers.Add(started);
        started.Start(token);
        return started;
    }

    internal static (bool Success, LWJsonObject? Data) Call(string action, string id) =>
        OpenProtocol.Invoke($"bundle/{action}", new { key = ConvertId(id) });

    private static AssetInfo? Find(IReadOnlyList<AssetInfo>? packs, string id)
    {
        var key = ConvertId(id);
        return packs?.FirstOrDefault(pack => ConvertId(pack.Id) == key);
    }

    private static List<AssetInfo>? ReadConfig(out string problem)
    {
        problem = "当前包体不包含GAD配置信息，关闭GAD";
        if (!FiDi.Exists(ConfigFile, FiDi.PathType.StreamingAssets))
            return null;

        problem = "无法解析GAD配置信息，关闭GAD-1";
        var config = LWJson.DeserializeSafeMode(FiDi.ReadAllText(ConfigFile, FiDi.PathType.StreamingAssets));
        if (config?.AsDictionary()?.GetValueOrDefault("packageData")?.AsList() is not { } elements)
            return null;

        problem = "无法解析GAD配置信息，关闭GAD-2";
        var packs = new List<AssetInfo>();
        foreach (var pack in elements.Select(element => element.AsDictionary()))
        {
            if ((pack.Text("packageIdent"), pack.Text("version"), pack.Text("bundleType")) is not ({ } id, { } version, { } mode))
                return null;

            packs.Add(new AssetInfo(id, version, mode));
        }

        return packs;
    }

    private static async Task CreateScript()
    {
        await TaskUtil.Delay(CollectorDelaySeconds);
        var node = new SceneNode(nameof(GoogleAssetDelivery));
        node.Transform.SetParent(ProductGlobal.RootSceneNode.Transform);
        node.AddComponent<GoogleAssetDeliveryScript>();
    }

    private static void Reset()
    {
        Transfers.Clear();
        _supported = null;
        _forceDownload = DownloadByGADFirst = false;
        AssetsInfo = InstallTimeAssetsInfo = null;
    }

    /// <summary>One pack of the packaged list; <paramref name="Mode"/> is how the store delivers it.</summary>
    public sealed record AssetInfo(string Id, string Version, string Mode);
}
