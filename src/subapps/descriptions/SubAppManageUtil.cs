namespace Lumwick.Orvu.SubAppSys;

/// <summary>A short way for sub-app code to the paths and launch values of <see cref="SubAppManUtil"/>.</summary>
public static class SubAppManageUtil
{
    public static string PersistantDataPath => SubAppManUtil.PersistantDataPath;

    public static string StreamingAssetDataPath => SubAppManUtil.StreamingAssetDataPath;

    public static string? GetVideoRootPath(string subAppID, string? language = null) =>
        SubAppManUtil.GetVideoRootPath(subAppID, language);

    public static int GetCurrentSubAppJitFlags() => SubAppManUtil.GetCurrentSubAppJitFlags();
}
