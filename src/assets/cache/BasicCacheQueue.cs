namespace Lumwick.Orvu.Assets;

/// <summary>Decides when the fill of an item may start.</summary>
public interface IOrvuCacheQueue
{
    Task Wait(OrvuCacheItem item, CancellationToken token);

    /// <summary>Tells the queue that the item's fill has ended, in whichever way.</summary>
    void Complete(OrvuCacheItem item);
}

/// <summary>Lets a few fills run at once, in the order of their arrival. It looks at its slots only when it is called.</summary>
public sealed class BasicCacheQueue : IOrvuCacheQueue
{
    private readonly Queue<WaitData> _waitingQueue = [];
    private readonly List<WaitData> _runningQueue = [];

    public int MaxConcurrentCount
    {
        get;
        set => field = value >= 1 ? value : throw new IndexOutOfRangeException(nameof(value));
    } = 5;

    /// <summary>The seconds after which a fill loses its slot, though it goes on; 0 or less for never.</summary>
    public float Timeout { get; set; } = 30;

    public Task Wait(OrvuCacheItem item, CancellationToken token)
    {
        var entry = new WaitData(item, token);
        _waitingQueue.Enqueue(entry);
        CheckQueue();
        return entry.Turn.Task.WaitAsync(token);
    }

    public void Complete(OrvuCacheItem item)
    {
        var index = _runningQueue.FindLastIndex(entry => entry.Item == item);
        if (index >= 0)
            _runningQueue.RemoveAt(index);

        CheckQueue();
    }

    /// <summary>Frees the slots of cancelled and overdue fills, and gives free slots to those that wait.</summary>
    public void CheckQueue()
    {
        var now = Time.Clock.GetUtcNow();
        foreach (var entry in _runningQueue.FindAll(entry => entry.IsCancelled || IsOverdue(entry, now)))
        {
            _runningQueue.Remove(entry);
            LogDropped(entry);
        }

        while (_runningQueue.Count < MaxConcurrentCount && _waitingQueue.TryDequeue(out var next))
        {
            if (next.IsCancelled)
            {
                LogDropped(next);
                continue;
            }

            next.StartTime = now;
            _runningQueue.Add(next);
            next.Turn.SetResult();
        }
    }

    private static void LogDropped(WaitData entry) => AssetLoggers.Cache.Info($"下载超时或取消：{entry.Item.Url}");

    private bool IsOverdue(WaitData entry, DateTimeOffset now) => Timeout > 0 && (now - entry.StartTime).TotalSeconds > Timeout;

    private sealed class WaitData(OrvuCacheItem item, CancellationToken token)
    {
        public OrvuCacheItem Item => item;

        public bool IsCancelled => token.IsCancellationRequested;

        public DateTimeOffset StartTime { get; set; }

        public TaskCompletionSource Turn { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
