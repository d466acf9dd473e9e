/*
 * Keeps retired calls callable without sending a route through Call or Text. Each member hands
 * over to Retired, and those with a result return a fixed neutral value: an empty text, zero or
 * false.
 */
namespace Lumwick.Orvu.Product;

// Calls that the host no longer serves. They stay so that older sub-apps still run, and only report themselves.
public static partial class LegacyFunctions
{
    public static string ShowUpdateBabyInfoDialog() => Retired.ReportAndGive("");

    public static void WriteShowTime(string? time = null) => Retired.Report();

    /// <summary>
    /// Zero here is a placeholder result and not a measured size, so callers must not scale by it.
    /// </summary>
    public static float GetScreenSizeOfDevice() => Retired.ReportAndGive(0f);

    public static void PlayVideoMovie(string? path = null) => Retired.Report();

    public static void PlayBoxVideo(string? path = null) => Retired.Report();

    /// <summary>
    /// The argument is ignored; it only keeps the signature that callers use.
    /// </summary>
    public static string GetAdvertisementData(string? place = null) => Retired.ReportAndGive("");

    public static bool IsOpenLocalBox() => Retired.ReportAndGive(false);

    public static void OpenLocalBox() => Retired.Report();

    public static string GetShowTime() => Retired.ReportAndGive("");

    public static string GetDeviceModel() => Retired.ReportAndGive("");

    public static void HuaWeiSignIn() => Retired.Report();

    public static void HuaWeiSignOut() => Retired.Report();

    public static void ShowOlderAgeNative() => Retired.Report();

    public static void RequestParentCenterAd() => Retired.Report();

    public static void HandleLocalData(string? data = null) => Retired.Report();

    /// <summary>
    /// The key is not used, and the answer is false whatever is passed.
    /// </summary>
    public static bool JoinQQGroup(string? key = null) => Retired.ReportAndGive(false);

    public static string GetBoxChannelData() => Retired.ReportAndGive("");

    public static string GetDefaultData() => Retired.ReportAndGive("");
}
