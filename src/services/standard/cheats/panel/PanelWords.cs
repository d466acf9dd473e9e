namespace JQV.Impl.Cheats;

/// <summary>
/// The English words for the panel's Chinese labels and choices, shown on a device of any other language. The labels and
/// choices themselves stay as they are, because cheats are reached and set by them.
/// </summary>
internal static class PanelWords
{
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["打印正在下载的子包文件"] = "Print the sub-app files being downloaded",
        ["检查当前子包完整性"] = "Check the current sub-app's files",
        ["清理主包"] = "Clear the main sub-app",
        ["清理子包"] = "Clear the sub-apps",
        ["子包服务器"] = "Sub-app server",
        ["内测"] = "Internal test",
        ["正式"] = "Release",
        ["外测"] = "Public test",
        ["全部重置"] = "Reset all",
        ["在线日志"] = "Online log",
        ["全日志上传"] = "Upload the whole log",
        ["删除Save"] = "Delete the saves",
        ["LogLevel管理"] = "Log levels",
        ["从资源服务器下载片段"] = "Download segments from the resource server",
        ["开关系统监视"] = "System monitor on or off",
        ["切换性能指标（重启生效）"] = "Performance tier (after a restart)",
        ["层级检视器"] = "Hierarchy inspector",
        ["模拟设备返回键"] = "Press the device's back key",
        ["Orvu版本"] = "Orvu version",
        ["子包id"] = "Sub-app id",
        ["子包版本"] = "Sub-app version",
        ["设备性能"] = "Device performance",
        ["当前语言"] = "Language",
        ["调试模式"] = "Debug mode",
        ["应用层版本"] = "App layer version",
        ["当前时间"] = "Time",
        ["温度状态"] = "Temperature",
        ["主体版本号"] = "Main version",
        ["修改版本号"] = "Change the version",
        ["返回主体子包"] = "Back to the main sub-app",
        ["返回首场景"] = "Back to the first scene",
        ["沉浸式广告池信息"] = "Immersive ad pool",
        ["沉浸式广告加载测试"] = "Load an immersive ad",
        ["开关有效性测试"] = "Switch the validity test",
        ["当前没有正在运行的子包"] = "No sub-app is running",
        ["未知"] = "unknown",
        ["正常"] = "normal",
        ["警告"] = "warning",
        ["过热"] = "overheated",
    };

    /// <summary>
    /// What the panel shows for a label or a value: itself on a Chinese device, else its English words if it has any.
    /// </summary>
    public static string Shown(string label) =>
        Sys.InfoIfAvailable?.Language is null or "zh" ? label : English.GetValueOrDefault(label, label);
}
