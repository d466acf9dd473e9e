namespace Lumwick.Orvu.Assets;

/// <summary>The copy of a file on a server. Every 60 days it is checked against the server's.</summary>
public class HttpCacheItem : OrvuCacheItem
{
    private const float LeastCheckDelay = 5;
    private const float GreatestCheckDelay = 10;

    private static readonly TimeSpan CheckInterval = TimeSpan.FromDays(60);
    private static readonly string[] ValidatorHeaders = ["ETag", "Last-Modified", "Content-Length"];

    public HttpCacheItem(OrvuCachePool pool, string url, string filePath, TimeSpan expireDuration, string? externalChecksum)
        : base(pool, url, filePath, expireDuration, externalChecksum)
    {
        UpdateChecksum(externalChecksum, deleteCacheIfNotMatch: IsCached);
        if (HasExternalChecksum || !IsCached || !CheckRequired())
            return;

        RemoteChecksumJobRunner.Add(url, Checksum, filePath, SharedRandom.Range(LeastCheckDelay, GreatestCheckDelay));
        UpdateCheckFile();
    }

    /// <summary>Null stands for the defaults.</summary>
    public CacheSettings? Settings { get; set; } = new();

    internal static bool IsOffline => Sys.Info.NetworkInfo == Sys.NetworkInfoValue.Disconnected;

    private string CheckPath => FilePath + CacheFiles.CheckSuffix;

    /// <summary>The best text that an answer has to tell this version of the file from another.</summary>
    public static string GetChecksum(WebRequest response) =>
        ValidatorHeaders.Select(response.GetResponseHeader).FirstOrDefault(value => !string.IsNullOrWhiteSpace(value)) ?? "*";

    /// <summary>Whether the marker of the last check is missing or too old. An old one is deleted.</summary>
    public bool CheckRequired()
    {
        if (File.Exists(CheckPath) && CacheFiles.Now - File.GetLastWriteTimeUtc(CheckPath) < CheckInterval)
            return false;

        FiDi.Delete(CheckPath);
        return true;
    }

    public void UpdateCheckFile()
    {
        FiDi.WriteAllBytes(CheckPath, []);
        File.SetLastWriteTimeUtc(CheckPath, CacheFiles.Now);
    }

    public override void UpdateMetaData()
    {
        base.UpdateMetaData();
        UpdateCheckFile();
    }

    protected override async Task BeginCacheOperation(CancellationToken token)
    {
        var settings = Settings ?? new CacheSettings();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(settings.timeOut), Time.Clock);
        using var limited = GlobalToken.CreateSource(token, deadline.Token);
        for (var attemptsLeft = settings.retryTimes - 1L; attemptsLeft >= 0; attemptsLeft--)
        {
            try
            {
                await DownloadAsync(limited.Token);
                return;
            }
            catch (Exception) when (attemptsLeft > 0 && !limited.IsCancellationRequested && !IsOffline)
            {
                AssetLoggers.Cache.Info($"cache error: {Url}, retrying {attemptsLeft}...");
            }
        }

        throw new InvalidOperationException(NotCachedMessage);
    }

    // The file gets its name last of all, so a failed attempt never leaves one behind.
    private async Task DownloadAsync(CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var download = FilePath + CacheFiles.DownloadSuffix;
        using var request = WebRequest.Get(Url, new FileBody(download));
        var sending = request.Send();
        using (token.Register(request.Abort))
            await sending;

        token.ThrowIfCancellationRequested();
        if (request.Result != WebResult.Success)
        {
            var errorType = request.Result == WebResult.ProtocolError ? DL.ErrorType.HttpError : DL.ErrorType.NetworkError;
            throw new DL.DownloadErrorException(errorType, request.Error);
        }

        if (!HasExternalChecksum)
            StoreChecksum(GetChecksum(request), deleteCacheIfNotMatch: false);

        FiDi.Move(download, FilePath);
    }

    /// <summary>How hard a fill tries.</summary>
    public sealed class CacheSettings
    {
        /// <summary>The seconds allowed to all attempts together.</summary>
        public float timeOut = 10;

        /// <summary>The number of attempts, the first included.</summary>
        public int retryTimes = 1;
    }
}
