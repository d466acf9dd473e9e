/*
 * Fills the debug panel with rows about the app when Initialize is called, and only in a debug
 * build. The rows that go through AddRow hand over a function instead of a text, so the value is
 * worked out when it is read, such as the sub-app then running.
 */
namespace App.Main;

/// <summary>The app's rows on the debug panel's information page.</summary>
public static class CheatPanelSystemInfo
{
    private const string Category = "Orvu Engine";

    public static void Initialize()
    {
        var info = Sys.Info;
        if (!info.IsDebugBuild)
            return;

        string? frameworkCode = null;
        info.AddDebugInfo("AppId", info.BundleId, Category);
        AddRow("Orvu版本", () => AppGlobal.FullVersion);
        AddRow("子包id", () => SubAppSystem.CurrentSubApp?.Id ?? "当前没有正在运行的子包");
        AddRow("子包版本", () => SubAppSystem.CurrentSubApp?.VersionInfo is { } v ? $"{v.Version} ({v.Revision})" : "...");
        AddRow("设备性能", () => Sys.Perf.Overall.ToString());
        AddRow("当前语言", () => info.Language);
        AddRow("调试模式", () => info.IsReleaseDebug.ToString());
        // A null or empty answer is asked for again at the next read; any other, "N/A" included,
        // is kept.
        AddRow("应用层版本", () => string.IsNullOrEmpty(frameworkCode) ? frameworkCode = AskFrameworkCode() : frameworkCode);
        AddRow("当前时间", () => $"{Time.Clock.GetLocalNow():yyyy-MM-dd HH:mm}");
        AddRow("温度状态", DescribeTemperature);
        info.AddDebugInfo("OpenID", OpenProtocolQuick.GetOpenID(), Category);

        void AddRow(string name, Func<string?> value) => info.AddDebugInfo(name, value, Category);
    }

    private static string? AskFrameworkCode() =>
        Request.OpenProtocol("base/getFrameworkCode") is (true, var data) ? data?.AsString() : "N/A";

    /// <summary>
    /// The support check stands first and ignores the status, so an unsupported device gives "未知"
    /// whatever status it reports.
    /// </summary>
    private static string DescribeTemperature() => PerformanceController.ThrottlingStatus switch
    {
        _ when !PerformanceController.IsSupported => "未知",
        ThrottlingStatusType.NoWarning => "正常",
        ThrottlingStatusType.ThrottlingImminent => "警告",
        _ => "过热",
    };
}
