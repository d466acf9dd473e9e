namespace Lumwick.Orvu.SubAppSys;

/// <summary>A gate that refuses a download by returning an error.</summary>
public interface IDownloadableMiddleware
{
    /// <summary>Which of the two questions the queue is to ask.</summary>
    bool IsAsyncOperation { get; }

    Exception? Downloadable(IDownloadEntry entry);

    Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token);
}

/// <summary>A gate that answers at once.</summary>
public abstract class DownloadableMiddleware : IDownloadableMiddleware
{
    public bool IsAsyncOperation => false;

    public abstract Exception? Downloadable(IDownloadEntry entry);

    public Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token) =>
        throw OtherHalf.Call(this, nameof(Downloadable));
}

/// <summary>A gate that answers later.</summary>
public abstract class AsyncDownloadableMiddleware : IDownloadableMiddleware
{
    public bool IsAsyncOperation => true;

    public Exception? Downloadable(IDownloadEntry entry) => throw OtherHalf.Call(this, nameof(DownloadableAsync));

    public abstract Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token);
}

/// <summary>A gate made of a function that answers at once.</summary>
public sealed class FuncDownloadableMiddleware(Func<IDownloadEntry, Exception?>? function) : DownloadableMiddleware
{
    public override Exception? Downloadable(IDownloadEntry entry) => function?.Invoke(entry);
}

/// <summary>A gate made of a function that answers later.</summary>
public sealed class AsyncFuncDownloadableMiddleware(Func<IDownloadEntry, CancellationToken, Task<Exception?>>? function)
    : AsyncDownloadableMiddleware
{
    public override Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token) =>
        function?.Invoke(entry, token) ?? Task.FromResult<Exception?>(null);
}
