namespace Lumwick.Orvu.Assets;

/// <summary>Asks servers, one at a time, whether cached files have changed, and deletes the copies of those that have.</summary>
public static class RemoteChecksumJobRunner
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    private static readonly List<JobData> Jobs = [];
    private static JobData? _currentJob;

    static RemoteChecksumJobRunner() => Engine.Stopped += () =>
    {
        Jobs.Clear();
        _currentJob = null;
    };

    /// <summary>Schedules a check for <paramref name="randomTime"/> seconds from now at the earliest.</summary>
    public static void Add(string url, string? checksum, string filePath, float randomTime)
    {
        if (Jobs.Count == 0)
            UnsafeGlobalTimer.AddFrameLoop(Jobs, CheckJobs);

        Jobs.Add(new JobData(url, checksum, filePath) { TimeLeft = randomTime });
    }

    /// <summary>The step of each frame: counts the delays down, and starts the first due check unless one runs.</summary>
    public static void CheckJobs()
    {
        foreach (var job in Jobs)
            job.TimeLeft -= Time.Delta;

        if (_currentJob is not null || Jobs.Find(static job => job.TimeLeft <= 0) is not { } due)
            return;

        Jobs.Remove(due);
        if (Jobs.Count == 0)
            UnsafeGlobalTimer.RemoveAll(Jobs);

        RunJob(due).Forget();
    }

    private static async Task RunJob(JobData job)
    {
        _currentJob = job;
        try
        {
            if (!HttpCacheItem.IsOffline && await HasChangedAsync(job))
                DeleteCopy(job);
        }
        finally
        {
            _currentJob = null;
        }
    }

    private static async Task<bool> HasChangedAsync(JobData job)
    {
        AssetLoggers.Cache.Info($"开始检测缓存哈希：{job.Url}");
        using var request = new WebRequest(HttpMethod.Head, job.Url) { Timeout = RequestTimeout };
        await request.Send();
        return request.Result == WebResult.Success && HttpCacheItem.GetChecksum(request) != job.Checksum;
    }

    private static void DeleteCopy(JobData job)
    {
        AssetLoggers.Cache.Info($"检测到哈希改变，删除缓存：{job.Url}");
        try
        {
            CacheFiles.DeleteIfPresent(job.FilePath, job.FilePath + CacheFiles.MetaSuffix, job.FilePath + CacheFiles.CheckSuffix);
        }
        catch (IOException failure) when (CacheFiles.IsBusy(failure))
        {
            // Someone is reading the copy; it stays until the next check.
        }
    }

    private sealed record JobData(string Url, string? Checksum, string FilePath)
    {
        public float TimeLeft { get; set; }
    }
}
