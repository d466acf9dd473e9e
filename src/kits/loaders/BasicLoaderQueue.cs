namespace Lumwick.Orvu.Kits;

/// <summary>Lets a number of loaders load at once, the others in the order in which they came.</summary>
public sealed class BasicLoaderQueue : ILoaderQueue, IDisposable
{
    private readonly Queue<QueueItem> _loaders = new();
    private readonly List<QueueItem> _executings = [];
    private readonly Action<LoaderBase> _onComplete;

    public BasicLoaderQueue() => _onComplete = LoaderOnComplete;

    /// <summary>How many loaders may load at once; below 1 counts as 1.</summary>
    public int MaxConcurrentCount { get; set; } = 1;

    public float LoadTimeout { get; set; } = 10;

    public Task EnqueueAsync(LoaderBase loader, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var item = Waiting(loader);
        if (item is null)
        {
            item = new QueueItem(loader, token);
            _loaders.Enqueue(item);
        }

        LoadQueue();
        return item.waitSource.Task;
    }

    public void Leave(LoaderBase loader)
    {
        if (Executing(loader) is { } item)
            Release(item);
    }

    /// <summary>Cancels the waits and resets the loaders that are loading.</summary>
    public void Dispose()
    {
        while (_loaders.TryDequeue(out var waiting))
            waiting.Cancel();

        var executing = _executings.ToArray();
        _executings.Clear();
        foreach (var item in executing)
        {
            item.loader.loadComplete.RemoveListener(_onComplete);
            item.loader.IfAlive()?.Reset();
        }
    }

    private void LoadQueue()
    {
        var limit = Math.Max(1, MaxConcurrentCount);
        for (var i = _executings.Count - 1; i >= 0; i--)
        {
            var loader = _executings[i].loader;
            if (loader.IsAlive() && !loader.IsDone)
                continue;

            Log.Info("目标loader已经被释放");
            loader.loadComplete.RemoveListener(_onComplete);
            _executings.RemoveAt(i);
        }

        if (_executings.Count >= limit)
            return;

        while (_loaders.TryDequeue(out var item))
        {
            if (item.cancellationToken.IsCancellationRequested || item.waitSource.Task.IsCompleted)
            {
                item.Cancel();
                continue;
            }

            _executings.Add(item);
            item.loader.loadComplete.AddListener(_onComplete);
            item.waitSource.TrySetResult(true);
            return;
        }
    }

    private void LoaderOnComplete(LoaderBase loader)
    {
        if (Executing(loader) is not { } item)
        {
            Log.Error("LoaderQueue出现错乱！");
            return;
        }

        Release(item);
    }

    private void Release(QueueItem item)
    {
        item.loader.loadComplete.RemoveListener(_onComplete);
        _executings.Remove(item);
        LoadQueue();
    }

    private QueueItem? Executing(LoaderBase loader) => _executings.Find(item => item.loader == loader);

    private QueueItem? Waiting(LoaderBase loader)
    {
        foreach (var item in _loaders)
        {
            // A wait that ended cancelled stays until the queue skips it; the loader's next load waits anew.
            if (item.loader == loader && !item.waitSource.Task.IsCompleted)
                return item;
        }

        return null;
    }

    /// <summary>A loader in the queue and the wait that ends when it may load.</summary>
    public sealed class QueueItem
    {
        public readonly LoaderBase loader;
        public readonly TaskCompletionSource<bool> waitSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly CancellationToken cancellationToken;

        internal QueueItem(LoaderBase loader, CancellationToken token)
        {
            (this.loader, cancellationToken) = (loader, token);

            // A cancelled wait ends at once, not when the queue next moves; the queue skips the item later.
            if (token.CanBeCanceled)
                token.Register(static state => ((QueueItem)state!).Cancel(), this);
        }

        internal void Cancel()
        {
            if (cancellationToken.IsCancellationRequested)
                waitSource.TrySetCanceled(cancellationToken);
            else
                waitSource.TrySetCanceled();
        }
    }
}
