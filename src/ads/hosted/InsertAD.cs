namespace Lumwick.Orvu.Product;

/// <summary>The host's interstitial.</summary>
public sealed class InsertAD
{
    static InsertAD() => Engine.Stopped += () => Instance = new();

    public static InsertAD Instance { get; private set; } = new();

    /// <summary>With this much free memory or less, in megabytes, the ad is not asked for.</summary>
    public int supressMemoryValue = Ads.LowMemoryMegabytes;

    /// <summary>Whether one is loaded and memory allows it. The global switch is not asked.</summary>
    public bool IsAbleToShow
    {
        get
        {
            if (!Ads.IsMemoryLow(supressMemoryValue))
                return Ads.HostAffirms("ad/isInterstitialLoad");

            Log.Info("InsertAD.IsAbleToShow Suppressed");
            return false;
        }
    }

    public void Show(bool withLoading = false, string? otherInfo = null)
    {
        if (Ads.AreSwitchedOff)
            return;

        if (Ads.IsMemoryLow(supressMemoryValue))
            Log.Info("InsertAD.ShouldSuppressAd True");
        else if (Sys.Info.IsAndroidPlatform)
            AskHost(withLoading, otherInfo, "InsertAD.ShowWithLoading");
        else
            ShowOld(otherInfo);
    }

    public void ShowOld(string? otherInfo = null) => AskHost(isLoading: false, otherInfo, "InsertAD.Show");

    public void ShowAsync(bool withLoading, CancellationToken token, float waitTime) =>
        ShowAsync(withLoading, token, otherInfo: null, waitTime);

    /// <summary>Shows it at the next stable frame, or after <paramref name="waitTime"/> seconds without one.</summary>
    public void ShowAsync(bool withLoading, CancellationToken token, string? otherInfo, float waitTime)
    {
        WaitAndShow().Forget();

        async Task WaitAndShow()
        {
            await BackgroundJobs.Wait(waitTime, token).Task;
            if (!token.IsCancellationRequested)
                Show(withLoading, otherInfo);
        }
    }

    private static void AskHost(bool isLoading, string? otherInfo, string logLine)
    {
        if (OpenProtocol.Invoke("ad/showInterstitial", new { isLoading }) is not (true, _))
            return;

        Ads.Analytics(Ads.AdType.Insert, otherInfo);
        Log.Info(logLine);
    }
}

/// <summary>The host has no native ads of its own, and shows an interstitial for one.</summary>
public sealed class NativeAD
{
    public static NativeAD Instance { get; } = new();

    public void Show() => Ads.InsertAD.Show();
}
