namespace Lumwick.Orvu.Product;

/// <summary>Where a banner is wanted. The host is not told, and places it as it likes.</summary>
public enum ADPosition
{
    NONE,
    TOP_LEFT,
    TOP_CENTER,
    TOP_RIGHT,
    BOTTOM_LEFT,
    BOTTOM_CENTER,
    BOTTOM_RIGHT,
}

/// <summary>The host's banner. One show at most is pending: another show or a hide cancels it.</summary>
public sealed class BannerAD
{
    /// <summary>With this much free memory or less, in megabytes, the ad is not asked for.</summary>
    public int supressMemoryValue = Ads.LowMemoryMegabytes;

    private readonly BannerPlaceholder _placeholder = new();
    private CancellationTokenSource? _tokenSrc;
    private ADPosition _lastPosition;

    /// <summary>Whether the banner is meant to be up, also while it is suppressed.</summary>
    public bool IsShown { get; set; }

    public bool IsSuppressed { get; set; }

    public void Show(ADPosition position) => ShowAsync(default, position).Forget();

    public void Show(string? otherInfo, ADPosition position) => ShowAsync(default, otherInfo, position).Forget();

    public Task ShowAsync(CancellationToken token, ADPosition position) => ShowAsync(token, otherInfo: null, position);

    public Task ShowAsync(CancellationToken token, string? otherInfo, ADPosition position) =>
        Show(position, changeFlag: true, token, otherInfo);

    /// <param name="changeFlag">False leaves <see cref="IsShown"/> as it is.</param>
    public void Hide(bool changeFlag = true)
    {
        _tokenSrc.Terminate();
        _tokenSrc = null;
        _placeholder.Hide();
        LegacyFunctions.HideAdView();
        CrashHelper.PutUserData(nameof(BannerAD), "off");
        Note("Hidden");
        if (changeFlag)
            IsShown = false;
    }

    /// <summary>Holds later shows back, but hides nothing. Releasing brings back a banner that is meant to be up.</summary>
    public void SuppressADFromShowing(bool enable)
    {
        IsSuppressed = enable;
        if (enable)
            return;

        Note("Releasing suppress");
        if (IsShown)
            Show(_lastPosition, changeFlag: false, token: default, otherInfo: null).Forget();
        else
            Hide(changeFlag: false);
    }

    private static void Note(string text) => Log.Info($"[BannerAD]:{text}");

    private async Task Show(ADPosition position, bool changeFlag, CancellationToken token, string? otherInfo)
    {
        if (Ads.AreSwitchedOff)
            return;

        if (Ads.IsMemoryLow(supressMemoryValue))
        {
            Note("ShouldSuppressAd True");
            return;
        }

        Note("Show Start");
        if (!await WaitForTurn(token))
            return;

        _lastPosition = position;
        IsShown |= changeFlag;
        if (IsSuppressed)
        {
            Note("Show Suppressed");
            return;
        }

        _placeholder.Show();
        LegacyFunctions.ShowAdView((int)position);
        Ads.Analytics(Ads.AdType.Banner, otherInfo);
        Note("Show Success");
    }

    private async Task<bool> WaitForTurn(CancellationToken token)
    {
        _tokenSrc.Terminate();
        _tokenSrc = GlobalToken.CreateSource(token);
        try
        {
            if (await StableFrame.WaitAsync(_tokenSrc.Token))
                return true;

            Note("短时间内未找到稳定帧，跳过banner广告。");
        }
        catch (OperationCanceledException)
        {
            Note("Show Canceled");
        }

        return false;
    }
}
