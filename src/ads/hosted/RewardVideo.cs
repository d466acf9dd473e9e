namespace Lumwick.Orvu.Product;

/// <summary>The host's rewarded video. Each callback of a show runs once at most.</summary>
public sealed class RewardVideo
{
    public const string SUCCESS = "1";

    private const string Closed = "callback";

    /// <summary>With this much free memory or less, in megabytes, the ad is not asked for.</summary>
    public int supressMemoryValue = Ads.LowMemoryMegabytes;

    private Action<bool>? _onReward;
    private Action? _onClose;

    /// <summary>The entry point of the host's verdict on the reward.</summary>
    public static void REWARD_INCENTIVE_VIDEO_BACK(string? text) => Ads.RewardVideo.NativeCallback(text);

    /// <summary>The entry point of the host's notice that the video has closed; its text means nothing.</summary>
    public static void REWARD_CALLBACK_CLOSE_NAME(string? text) => Ads.RewardVideo.NativeCallback(Closed);

    public bool IsEnabled() => !Sys.Info.IsPreviewMode && Ads.HostAffirms("business/isInspireOpen");

    public bool IsVideoADLoaded(string? sceneId)
    {
        if (!Ads.IsMemoryLow(supressMemoryValue))
            return Ads.HostAffirms("business/isPlayInspireVideo", new { sceneid = sceneId ?? "" });

        Log.Info("RewardVideo.ShouldSuppressAd True");
        return false;
    }

    /// <inheritdoc cref="ShowVideoAD(string?, Action{bool}?, Action?, string?, bool, bool)"/>
    public void ShowVideoAD(
        string? sceneId, Action<bool>? rewardCallback, Action? onCloseCallback, bool openNetworkValidation,
        bool openTrafficValidation) =>
        ShowVideoAD(sceneId, rewardCallback, onCloseCallback, otherInfo: null, openNetworkValidation, openTrafficValidation);

    /// <summary>A video that cannot be shown gives no reward at once, and never closes. Preview mode calls nothing.</summary>
    public void ShowVideoAD(
        string? sceneId, Action<bool>? rewardCallback, Action? onCloseCallback, string? otherInfo, bool openNetworkValidation,
        bool openTrafficValidation)
    {
        if (Sys.Info.IsPreviewMode)
            return;

        if (Ads.IsMemoryLow(supressMemoryValue))
        {
            Log.Info("RewardVideo.ShowVideoAD Suppressed");
            rewardCallback?.Invoke(false);
            return;
        }

        (_onReward, _onClose) = (rewardCallback, onCloseCallback);
        var checks = new { isOpenNetworkValidation = openNetworkValidation, isOpenTrafficValidation = openTrafficValidation };
        if (OpenProtocol.Invoke("business/showInspireVideo", checks) is (true, _))
        {
            Ads.Analytics(Ads.AdType.Reward, otherInfo);
            return;
        }

        Clear();
        rewardCallback?.Invoke(false);
    }

    public void ReportAdAllow(string? sceneId) => OpenProtocol.Invoke("business/allowInspireVideo");

    public void ReportAdRejected(string? sceneId) => OpenProtocol.Invoke("business/rejectedInspireVideo");

    public void NativeCallback(string? text)
    {
        Log.Info($"激励视频回调：{text}");
        var nextVideo = IsVideoADLoaded("") ? "准备好" : "未准备好";
        Analytics.NerithV2.Record("ORVUAdInfo001", var2: "触发激励广告播放后", var3: nextVideo);

        // Taken before it is called, since it may show the next video.
        if (text == Closed)
            Interlocked.Exchange(ref _onClose, null)?.Invoke();
        else
            Interlocked.Exchange(ref _onReward, null)?.Invoke(text == SUCCESS);
    }

    /// <summary>Drops both callbacks without calling them.</summary>
    public void Clear() => (_onReward, _onClose) = (null, null);
}
