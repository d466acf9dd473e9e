namespace Lumwick.Orvu.SubAppSys;

/// <summary>The running entries in the order of their start, and the waiting ones with the manual requests first.</summary>
internal sealed class SuperDownloadQueue
{
    private readonly List<SubAppSuperDownloadEntry> _downloadQueue = [];
    private readonly List<SubAppSuperDownloadEntry> _waitQueue = [];

    public int ConcurrentDownloadNumber { get; set; }

    public IReadOnlyList<SubAppSuperDownloadEntry> Downloadings => _downloadQueue;

    public IReadOnlyList<SubAppSuperDownloadEntry> Waitings => _waitQueue;

    /// <summary>The running entries, then the waiting ones.</summary>
    public SubAppSuperDownloadEntry[] ToArray() => [.. _downloadQueue, .. _waitQueue];

    public bool CanDownload() => _downloadQueue.Count < Math.Max(ConcurrentDownloadNumber, 1);

    public bool IsDownloading(IDownloadEntry entry) => _downloadQueue.Contains(entry);

    public bool IsWaiting(IDownloadEntry entry) => _waitQueue.Contains(entry);

    /// <summary>An entry that already waits keeps its place.</summary>
    public void Enqueue(SubAppSuperDownloadEntry entry, bool jumpInLine = false)
    {
        if (IsWaiting(entry))
            return;
        if (IsDownloading(entry))
            throw new InvalidOperationException($"当前entry {entry}正在下载,调用Enqueue是流程性错误");

        var place = jumpInLine ? 0 : entry.IsManual ? _waitQueue.FindIndex(other => !other.IsManual) : -1;
        _waitQueue.Insert(place < 0 ? _waitQueue.Count : place, entry);
    }

    public void Dequeue(SubAppSuperDownloadEntry entry)
    {
        _waitQueue.Remove(entry);
        _downloadQueue.Remove(entry);
    }

    public void MoveToDownloadQueue(SubAppSuperDownloadEntry entry)
    {
        if (!_waitQueue.Remove(entry))
            throw new InvalidOperationException("应先调用Enqueue把entry加入下载队列，再调用本方法");

        _downloadQueue.Add(entry);
    }

    public SubAppSuperDownloadEntry? GetEntry(DownloadOptions options) => Find(entry => entry.Options.ContentMatches(options));

    /// <summary>The entry that a request can join. Never one that has ended and holds its slot only for its callbacks.</summary>
    public SubAppSuperDownloadEntry? GetEntryToJoin(DownloadOptions options) =>
        Find(entry => entry.Options.ContentMatches(options) && !(entry.IsDone && IsDownloading(entry)));

    public SubAppSuperDownloadEntry? GetEntry(string subAppId, string? segmentName) => Find(entry =>
        entry.Options.SubAppId == subAppId
        && (string.IsNullOrEmpty(segmentName) || entry.Options.Segments?.Contains(segmentName) == true));

    private SubAppSuperDownloadEntry? Find(Predicate<SubAppSuperDownloadEntry> matches) =>
        _downloadQueue.Find(matches) ?? _waitQueue.Find(matches);
}
