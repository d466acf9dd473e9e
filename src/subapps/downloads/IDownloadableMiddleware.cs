namespace Lumwick.Orvu.SubAppSys;

/// <summary>A gate that refuses a download by returning an error.</summary>
public interface IDownloadableMiddleware
{
    /// <summary>Which of the two questions the queue is to ask.</summary>
    bool IsAsyncOperation { get; }

    Exception? Downloadable(IDownloadEntry entry);

    Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token);
}

/// <summary>A gate made of a function that answers at once.</summary>
public sealed class FuncDownloadableMiddleware(Func<IDownloadEntry, Exception?>? function) : IDownloadableMiddleware
{
    public bool IsAsyncOperation => false;

    public Exception? Downloadable(IDownloadEntry entry) => function?.Invoke(entry);

    public Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token) => throw new NotSupportedException();
}

/// <summary>A gate made of a function that answers later.</summary>
public sealed class AsyncFuncDownloadableMiddleware(Func<IDownloadEntry, CancellationToken, Task<Exception?>>? function)
    : IDownloadableMiddleware
{
    public bool IsAsyncOperation => true;

    public Exception? Downloadable(IDownloadEntry entry) => throw new NotSupportedException();

    public Task<Exception?> DownloadableAsync(IDownloadEntry entry, CancellationToken token) =>
        function?.Invoke(entry, token) ?? Task.FromResult<Exception?>(null);
}
