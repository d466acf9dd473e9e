namespace Lumwick.Orvu.CocosApplets;

/// <summary>One archive of an applet. The key is "main" or a language code.</summary>
internal sealed record AppletArchive(string Key, AppletDownloadFileBasicInfoResponse Info, string LocalPath);

/// <summary>What the attempts of one applet download share.</summary>
internal sealed class DownloadContext
{
    private const int RetriesWithoutAnswer = 2;

    public int NetworkRetryTimes { get; set; } = RetriesWithoutAnswer;

    /// <summary>The server's last answer.</summary>
    public AppletDownloadPackageInfoResponse? DownloadInfo { get; set; }

    /// <summary>How many answers the server has given.</summary>
    public int DownloadRetryCount { get; set; }

    /// <summary>The archives that need not be fetched again, in the order in which they came.</summary>
    public List<AppletArchive> DownloadedFiles { get; } = [];

    /// <summary>The step that the download is in, as analytics names it.</summary>
    public string? Stage { get; set; }

    public bool CanRetry => (DownloadInfo?.canRetry ?? NetworkRetryTimes) > 0;

    public int Level => DownloadInfo?.level ?? 0;

    public long DownloadedSize => DownloadedFiles.Sum(archive => archive.Info.fileSize);
}
