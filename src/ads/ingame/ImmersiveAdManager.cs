namespace Lumwick.Orvu.Product;

/// <summary>
/// Keeps a few ads loaded that a sub-app places inside its own scenes. It works only on the store's channel, and only once a
/// sub-app has called <see cref="Init"/>.
/// </summary>
public static partial class ImmersiveAdManager
{
    public const string IMMERSIVE_AD_CONFIG = "vantrel_AdConfig_In_Game";
    public const string IMMERSIVE_AD_CAN_SHOW = "Immersive_Ad_CanShow";
    public const string IMMERSIVE_AD_GET = "Immersive_Ad_Get";
    public const string IMMERSIVE_AD_SHOW = "Immersive_Ad_Show";
    public const string IMMERSIVE_AD_DESTROY = "Immersive_Ad_Destroy";
    public const string ORVU_IN_GAME_AD_INFO = "ORVU_IN_GAME_AD_INFO";

    private const string ImmersiveVersion = "9.0.0";
    private const string LogPrefix = "ImmersiveAdManager:";

    /// <summary>The spelling that the analytics service counts.</summary>
    private const string Succeeded = "suceess";

    /// <summary>The SDK's code for a request that the network has no ad for.</summary>
    private const int NoFillCode = 3;

    private static readonly Vector2Int[] AdSizes = [new(1, 1), new(6, 5)];

    private static State _state = new();

    static ImmersiveAdManager() => Engine.Stopped += () => (_state, Sdk) = (new(), null);

    /// <summary>The host sets it, if it has one. Without it the device counts as unsupported.</summary>
    public static IInGameAdSdk? Sdk { get; set; }

    public static bool IsCanShowAd
    {
        get
        {
            Note($"是否支持沉浸式广告：{_state.CanShow}");
            return _state.CanShow;
        }
        set
        {
            _state.CanShow = value;
            Note($"设置是否支持沉浸式广告：{value}");
        }
    }

    /// <summary>The oldest ad that has not been shown, or null. Either way another one starts to load.</summary>
    public static IInGameAd? GetImmersiveAd()
    {
        if (ActivePool() is not { } pool)
            return null;

        var loaded = pool.GetLoadedAd();
        Note($"获取已加载但未播放的广告:{loaded}");
        if (!pool.HasPreloadingAd())
        {
            Note("无正在加载的广告，开始预加载新广告");
            PreloadNextAd(ignoreFull: true);
        }

        return loaded?.inGameAd;
    }

    /// <summary>Shows an ad from <see cref="GetImmersiveAd"/>, once. It is destroyed with its scene.</summary>
    public static void ShowAd(object? ad)
    {
        if (!IsCanShowAd)
            return;

        var data = Unshown(ad);
        Note($"查找广告实例匹配且未播放的广告数据:{data}");
        CollectShowAd(data is not null);
        if (data is null)
            return;

        Note($"广告展示数据:{data}");
        data.inGameAd!.Show();
        data.MarkAsShown();
    }

    /// <summary>Hands back an ad that was not shown. It stays loaded for the next taker.</summary>
    public static void DestroyAd(object? ad) => _state.Pool?.Release(Unshown(ad));

    public static void PreloadNextAd(bool ignoreFull = false)
    {
        if (ActivePool()?.Get(_state.UnitId, _state.AdType, ignoreFull) is not { } data)
            return;

        Log.Warning($"{LogPrefix}  ---unitid:{data.UnitId}--adType:{data.AdType}");
        var loader = data.adLoader = Sdk!.CreateLoader(data.UnitId, data.AdType, AdSizes);
        loader.Loaded += OnLoaded;
        loader.LoadFailed += OnLoadFailed;
        loader.Impression += OnImpression;
        loader.Clicked += OnClicked;
        loader.Load();
    }

    /// <summary>Refills the pool after a scene switch, unless the network has just said that it has nothing.</summary>
    public static void ChangeScenePreload()
    {
        if (_state.LastFailCode != NoFillCode)
            PreloadNextAd();
    }

    public static void ChangeSceneUnload() => ActivePool()?.ReleaseAll();

    public static void CollectShowAd(bool hasAd) => Report(_state.AdType, new() { ["showAd"] = Word(hasAd) });

    public static void Analytics(ImmersiveInGameAdType adType) => Report(adType, []);

    private static void Note(string text) => Log.Info(LogPrefix + text);

    private static string Word(bool value) => value ? "true" : "false";

    private static ImmersiveAdPool? ActivePool() => IsCanShowAd ? _state.Pool : null;

    private static ImmersiveAdData? Unshown(object? ad) => ad is IInGameAd given ? _state.Pool?.GetAdByInstance(given) : null;

    private static void OnLoaded(IInGameAd ad)
    {
        Note("Immersive in-game display ad loaded.");
        _state.LastFailCode = null;
        if (_state.Pool?.GetLoadingAd() is not { } data)
            return;

        Report(data.AdType, new() { ["loadAd"] = Succeeded });
        data.inGameAd = ad;
        ad.Node.KeepAcrossScenes();
        PreloadNextAd();
    }

    private static void OnLoadFailed(string message, int code)
    {
        Note($"Immersive in-game display ad failed to load: {message}---{code}");
        _state.LastFailCode = code;
        if (_state.Pool?.GetLoadingAd() is not { } data)
            return;

        Report(data.AdType, new() { ["loadAd"] = "failed", ["failedReason"] = message, ["failedCode"] = code });
        _state.Pool.Release(data);
    }

    private static void OnImpression(object? sender, EventArgs args)
    {
        Note($"沉浸式广告有效展示---sender:{sender},args{args}");
        Report(_state.AdType, new() { ["adImpression"] = Succeeded });
        if (_state.PulsesAtImpression && sender is IInGameAdLoader loader)
            Pulse(_state.Pool?.GetImmersiveAdData(loader)?.inGameAd);
    }

    private static void OnClicked(object? sender, EventArgs args)
    {
        Note($"沉浸式广告被点击---sender:{sender},args{args}");
        Report(_state.AdType, new() { ["clickAd"] = Succeeded });
    }

    private static void Report(ImmersiveInGameAdType adType, Dictionary<string, object?> report)
    {
        report["mobileVersion"] = Sdk?.PlatformVersion;
        report["immersiveVersion"] = ImmersiveVersion;
        report["unitId"] = _state.UnitId;
        report["adType"] = adType.ToString();
        Ads.AddCircumstances(report, Scene.CurrentSession?.TargetScene);
        report["supported"] = Word(_state.IsSupported);
        report["perf"] = (int)Sys.Perf.Overall;
        Product.Analytics.Quorlen.Record(ORVU_IN_GAME_AD_INFO, report);
    }

    private sealed class State
    {
        public bool HasTriedInit { get; set; }

        public bool IsSupported { get; set; }

        public bool CanShow { get; set; }

        public string UnitId { get; set; } = "";

        public ImmersiveInGameAdType AdType { get; set; }

        /// <summary>Null until the SDK is configured and ready, so that no request can go out before that.</summary>
        public ImmersiveAdPool? Pool { get; set; }

        /// <summary>Null unless the last load failed.</summary>
        public int? LastFailCode { get; set; }

        public bool PulsesAtImpression { get; set; }
    }
}
