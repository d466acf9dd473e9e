namespace Lumwick.Orvu.Product;

/// <summary>The ads that the native host shows, and the switch over them.</summary>
public static class Ads
{
    /// <summary>With this much free memory or less, in megabytes, no ad is asked for.</summary>
    internal const int LowMemoryMegabytes = 300;

    static Ads() => Engine.Stopped += () => (Controller, BannerAD, RewardVideo) = (new(), new(), new());

    public enum AdType
    {
        Banner,
        Insert,
        Reward,
    }

    public static ADController Controller { get; private set; } = new();

    public static BannerAD BannerAD { get; private set; } = new();

    public static RewardVideo RewardVideo { get; private set; } = new();

    public static InsertAD InsertAD => InsertAD.Instance;

    public static NativeAD NativeAD => NativeAD.Instance;

    internal static bool AreSwitchedOff => Sys.Info.IsPreviewMode || !Controller.IsEnabled;

    internal static bool IsMemoryLow(int thresholdMegabytes) => Sys.Info.FreeMemoryMB <= thresholdMegabytes;

    /// <summary>Records that an ad was shown.</summary>
    public static void Analytics(AdType type, string? otherInfo = null)
    {
        var report = new Dictionary<string, object?> { ["adType"] = type.ToString() };
        AddCircumstances(report, Scenes.Active.Name);
        report["otherInfo"] = otherInfo;
        Product.Analytics.Quorlen.Record("ORVU_AD_INFO", report);
    }

    /// <summary>Adds what every report of an ad says about where it happened.</summary>
    internal static void AddCircumstances(Dictionary<string, object?> report, string? scene)
    {
        report["scene"] = scene;
        report["subAppId"] = RunningSubApp.Id ?? "null";
        report["subAppVer"] = RunningSubApp.Value?.VersionInfo?.Version ?? "null";
        report["ver"] = Device.AppVersion;
        report["lang"] = Sys.Info.Language;
        report["region"] = Sys.Info.Region;
    }

    /// <summary>Asks the host a question; a failure is a no.</summary>
    internal static bool HostAffirms(string route, object? argument = null) =>
        OpenProtocol.Invoke(route, argument) is (true, { } data) && data.To<bool>();
}
