namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppManUtil
{
    private const string VideoFolderName = "video";

    /// <summary>A plain file holding the video in that language, or else in the device's; null when there is none.</summary>
    public static string? GetVideoPath(string subAppId, string fileName, string? language = null)
    {
        var data = SubAppMan.GetData(subAppId);
        return VideoFolders(language)
            .Select(folder => data.GetBetterPerfFilePathSync(PathUtil.Combine(folder, fileName)))
            .FirstOrDefault(path => path is not null);
    }

    /// <summary>Superseded by <see cref="GetVideoPath"/>, because a packaged folder is no folder on disk.</summary>
    public static string? GetVideoRootPath(string subAppId, string? language = null)
    {
        Logger.Error("此方法以过时，请重新预备资源，或GetVideoPath(subAppId, fileName, language)代替");
        return GetVideoPath(subAppId, "", language);
    }

    public static async Task<string?> GetVideoRootPathAsync(
        string subAppId, CancellationTokenSource? cancellationSource, string? language = null)
    {
        var data = SubAppMan.GetData(subAppId);
        var token = cancellationSource?.Token ?? default;
        foreach (var folder in VideoFolders(language))
        {
            if (await data.GetBetterPerfFilePathAsync(folder, token) is { } path)
                return path;
        }

        return null;
    }

    private static IEnumerable<string> VideoFolders(string? language)
    {
        language = (language ?? Sys.Info.Language).ToLowerInvariant();
        string[] roots = language switch
        {
            PART_DEFAULT => [""],

            // Android still knows Indonesian by its former code.
            "id" => [LanguageResourceFolder(language), LanguageResourceFolder("in"), ResourceFolderName],
            _ => [LanguageResourceFolder(language), ResourceFolderName],
        };
        return roots.Select(root => PathUtil.Combine(root, VideoFolderName, language));
    }
}
