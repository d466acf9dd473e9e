using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The events of all downloads, and a list that holds only those that callers add.</summary>
public sealed class DownloadManager : IDownloadManager
{
    private readonly List<IDownloadDetail> _details = [];

    public SimpleEvent<IDownloadDetail> OnProgress { get; } = new();

    public SimpleEvent<IDownloadDetail> OnDone { get; } = new();

    public IReadOnlyList<IDownloadDetail> All => _details.AsReadOnly();

    public void Add(IDownloadDetail detail) => _details.Add(detail);

    public IDownloadDetail? GetByKey(string key) => _details.FindLast(detail => detail.Key == key);

    public void Clean(CleanMode mode)
    {
        // Over a copy, because disposing calls back into code that may change the list.
        foreach (var detail in Enumerable.Reverse(_details.ToArray()))
        {
            if ((mode & ModeOf(detail.Status)) == 0)
                continue;

            detail.Dispose();
            _details.Remove(detail);
        }
    }

    private static CleanMode ModeOf(DownloadStatus status) => status switch
    {
        DownloadStatus.Running => CleanMode.Running,
        DownloadStatus.Success => CleanMode.Success,
        DownloadStatus.Failed => CleanMode.Failed,
        DownloadStatus.Stopped => CleanMode.Stopped,
        _ => 0,
    };
}
