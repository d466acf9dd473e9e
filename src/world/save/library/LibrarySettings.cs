namespace Lumwick.Orvu.SimWorld;

/// <summary>Says which group a piece of content belongs to, and where a group's archive lies.</summary>
public interface ILibrarySettings
{
    /// <summary>The group of an authored asset.</summary>
    string ExtractGroupId(string assetPath);

    /// <summary>The group of a content key.</summary>
    string GetGroupId(string key);

    string? GetGroupFileName(string groupId, bool isPlaying, string? customBasePath);
}

/// <summary>Marks a tool that assigns content keys.</summary>
public interface ILibraryKeyGenerator;

/// <summary>The library settings of the process. A sub-app installs them before it loads content with entities.</summary>
public static class LibrarySettings
{
    public const string ARCHIVE_NAME = "lib.swmpa";

    private static ILibrarySettings? _instance;

    static LibrarySettings() => Engine.Stopped += () => _instance = null;

    public static bool IsPlaying => true;

    public static bool HasInstance => _instance is not null;

    public static ILibrarySettings Instance => _instance
        ?? throw new InvalidOperationException("尚未加载DEDELibrarySettings,请在SimWorld初始化脚本中执行DEDELibrarySettings.SetSettings()方法");

    public static void SetSettings(ILibrarySettings instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instance = instance;
    }

    public static string GetGroupId(string key) => Instance.GetGroupId(key);

    public static string ExtractGroupId(string assetPath) => Instance.ExtractGroupId(assetPath);

    public static string? GetGroupFileName(string groupId) => Instance.GetGroupFileName(groupId, isPlaying: true,
        customBasePath: "");

    /// <summary>Settings of a sub-app's own class would keep its code loaded.</summary>
    internal static void ForgetUnloadable()
    {
        if (_instance?.GetType().IsCollectible == true)
            _instance = null;
    }
}

/// <summary>Settings with a single group.</summary>
public sealed class EmptyLibrarySettings : ILibrarySettings
{
    public const string DEFAULT_GROUP_NAME = "Default";
    public const string ASSET_BASE_PATH = "Assets/StreamingAssets/SimWorld/DEDE";

    public string ExtractGroupId(string assetPath) => DEFAULT_GROUP_NAME;

    public string GetGroupId(string key) => DEFAULT_GROUP_NAME;

    public string GetGroupFileName(string groupId, bool isPlaying, string? customBasePath) =>
        Path.Combine(string.IsNullOrEmpty(customBasePath) ? ASSET_BASE_PATH : customBasePath, groupId,
            LibrarySettings.ARCHIVE_NAME);
}
