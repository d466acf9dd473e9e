/*
 * Brings the in-game ads up step by step and connects them to sub-apps and scene switches. Init
 * checks the channel, the server's configuration and the device, then starts the SDK and after it
 * the display module, whose callback reaches OnSdkReady. Only there is the pool created, so after
 * any earlier exit the requests for ads find no pool and do nothing. From then on sub-apps reach
 * the ads through the caster, and two scene middlewares release and refill the pool.
 */
namespace Lumwick.Orvu.Product;

public static partial class ImmersiveAdManager
{
    private const string StoreChannel = "A005";
    private const string DebugConfigFile = "immersiveAd.json";

    private static Cast.ICaster Caster => Cast.Get("Daemon");

    /// <summary>Only the first call counts. The server's configuration may switch the ads off or replace the unit id.</summary>
    public static void Init(string unitID, ImmersiveInGameAdType immersiveInGameAdType, int poolSize)
    {
        if (_state.HasTriedInit)
            return;

        // Set before the checks, so a call that gives up at one of them still uses up the only
        // attempt.
        _state.HasTriedInit = true;
        // Registered ahead of the channel check, so that a sub-app gets an answer, false by
        // default, on other channels too.
        Caster.AddQueryProcessor(IMMERSIVE_AD_CAN_SHOW, new Answering(() => IsCanShowAd));
        if (Sys.Info is not { IsAndroidPlatform: true, ChannelInfo.IsForeignChannel: true, Channel: StoreChannel })
        {
            Log.Warning($"{LogPrefix}非谷歌渠道，暂不支持");
            return;
        }

        (_state.UnitId, _state.AdType) = (unitID, immersiveInGameAdType);
        // Must follow the assignment above, because the caller's unit id is what remains when the
        // server names none.
        IsCanShowAd = ApplyServerConfig();
        if (Sdk is not { IsDeviceSupported: true } sdk)
        {
            Note("设备不支持沉浸式广告");
            Analytics(_state.AdType);
            return;
        }

        // Set before the switch is looked at, since reports state device support separately; the
        // report in the branch above still says "false".
        _state.IsSupported = true;
        if (!IsCanShowAd)
            return;

        // Goes before Initialize so that it already holds for the first ad request.
        sdk.SetRequestConfiguration(new(ChildDirected: true, ReadTestDevices() ?? []));
        sdk.Initialize(() =>
        {
            Note("The SDK is initialised.");
            sdk.InitializeInGameDisplay(() => OnSdkReady(poolSize));
        });
    }

    /// <summary>Takes the server's unit id and gives its switch. Without a usable configuration the ads are on.</summary>
    private static bool ApplyServerConfig()
    {
        if (Request.OpenProtocol("business/getConfig", new { key = IMMERSIVE_AD_CONFIG }) is not (true, { } data))
        {
            Log.Warning($"{LogPrefix}没有找到配置文件，使用本地配置");
            return true;
        }

        // The configuration may arrive as an object or as text containing JSON; both become text
        // and take the same parse below.
        var text = data.IsDictionary ? data.ToString() : data.AsString();
        Note($"后台配置数据为----{text}");
        if (string.IsNullOrEmpty(text))
        {
            Note("后台配置为空？？，使用本地配置");
            return true;
        }

        if (LWJson.DeserializeSafeMode(text)?.AsDictionary() is not { } config)
        {
            Log.Warning($"{LogPrefix}二级页面广告配置解析失败");
            return true;
        }

        // A missing key keeps its default: {"switch": false} turns the ads off and leaves the unit
        // id, while {} leaves them on.
        var isOn = config.GetValueOrDefault("switch")?.To<bool>() ?? true;
        _state.UnitId = config.GetValueOrDefault("admob_id")?.AsString() ?? _state.UnitId;
        Note($"后台配置数据为----IsCanShowAd:{isOn}--_unitId:{_state.UnitId}");
        return isOn;
    }

    private static List<string>? ReadTestDevices()
    {
        if (!Sys.Info.IsDebugBuild && !Sys.Info.IsReleaseDebug)
            return null;

        var path = SubAppMan.GetData(SubAppMan.DefaultSubAppId).GetBetterPerfFilePathSync(DebugConfigFile);
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"{LogPrefix}获取沉浸式广告项目配置信息失败，路径为：{path}");
            return null;
        }

        var text = FiDi.ReadAllText(path);
        Note($"获取沉浸式广告项目配置：{text}");
        return LWJson.DeserializeSafeMode(text)?.To<ImmersiveAdConfig>()?.testDevices;
    }

    private static void OnSdkReady(int poolSize)
    {
        Note("The in-game display module is initialised.");
        // Comes first because the handlers and the preload below work through the pool. With a
        // size of 2, the preload requests one ad, its loading requests the second, and the next
        // request finds the pool full.
        _state.Pool = new ImmersiveAdPool(poolSize);
        Scene.AddDefaultMiddlewares([new PreloadImmersiveAd(), new UnloadImmersiveAd()]);
        Caster.AddQueryProcessor(IMMERSIVE_AD_GET, new Answering(GetImmersiveAd));
        Caster.Add(IMMERSIVE_AD_SHOW, ShowAd);
        Caster.Add(IMMERSIVE_AD_DESTROY, DestroyAd);
        PreloadNextAd();
        AddCheats(_state.Pool);
    }

    /// <summary>Answers a query with the value itself, which need not be expressible in JSON.</summary>
    private sealed class Answering(Func<object?> value) : Cast.IQueryProcessor
    {
        public bool IsAsync => false;

        /// <summary>
        /// The value is fetched anew for each query, and success is reported even when it is null,
        /// so callers must check the value itself.
        /// </summary>
        public Cast.Answer Process(LWJsonObject? data, CancellationToken token) =>
            new(new Cast.AnswerResult(success: true, new LWJsonObject(value())));
    }

    private sealed class PreloadImmersiveAd() : SwitchMiddleware(Scene.MiddlewareProcessPhase.Complete)
    {
        public override void Process(Scene.ISwitchSession session) => ChangeScenePreload();
    }

    private sealed class UnloadImmersiveAd() : SwitchMiddleware(Scene.MiddlewareProcessPhase.BeforeUnloadPrevious)
    {
        /// <summary>
        /// Destroys the ads already shown and drops an entry still loading; loaded ads not yet
        /// shown stay for the next scene.
        /// </summary>
        public override void Process(Scene.ISwitchSession session) => ChangeSceneUnload();
    }
}

/// <summary>The main sub-app's "immersiveAd.json", which builds for debugging read.</summary>
public sealed class ImmersiveAdConfig
{
    public List<string>? testDevices;
}
