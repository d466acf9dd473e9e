using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The download of one address into one file, whichever stack carries it.</summary>
public abstract class FileDownloadDetail : DownloadDetail
{
    private protected FileDownloadDetail(string url, string destinationPath, ComplexDownloadOptions options) =>
        (Url, DestinationPath, Options) = (url, destinationPath, options);

    public sealed override string Url { get; }

    public sealed override string DestinationPath { get; }

    public sealed override ComplexDownloadOptions Options { get; }

    public sealed override float Progress => this switch
    {
        { IsDone: false } => TransferProgress,
        { Exception: null } => 1,
        _ => 0,
    };

    private protected abstract float TransferProgress { get; }

    private protected bool WantsRanges => Options.Resumable || Options.ThreadCount > 1;

    /// <summary>The length to fetch: the offered size where there is one, which the server must announce, or no size.</summary>
    /// <exception cref="DownloadErrorException">The server announces another size than was offered.</exception>
    private protected long LengthToFetch(RemoteFile file) => Options.Size switch
    {
        <= 0 => file.Length,
        var offered when file.Length < 0 || file.Length == offered => offered,
        var offered => throw new DownloadErrorException(
            ErrorType.OptionNotSupported, $"{Url} 的大小为 {file.Length} 字节，而不是所提供的 {offered} 字节"),
    };

    private protected void Publish(RemoteFile file) =>
        (Options.OutputInfo.ETag, Options.OutputInfo.ContentLength) = (file.Validator, file.Length);

    /// <summary>Reports progress until the transfer ends, and raises what it raises.</summary>
    private protected async Task WatchAsync(Task transfer)
    {
        while (!transfer.IsCompleted)
        {
            await Polling.PauseAsync(transfer);
            if (IsDone)
                throw new OperationCanceledException();

            AnnounceProgress();
            CallProgressCallback();
        }

        await transfer;
    }
}

/// <summary>What the answer to a HEAD request says about a file.</summary>
internal readonly struct RemoteFile(string? acceptRanges, long? contentLength, string? eTag, string? lastModified)
{
    /// <summary>-1 when the server names none.</summary>
    public long Length => contentLength ?? -1;

    /// <summary>The best text there is to tell this version of the file from another.</summary>
    public string Validator => eTag is { Length: > 0 } ? eTag : lastModified is { Length: > 0 } ? lastModified : $"{Length}";

    public bool AcceptsRanges => Length > 0 && acceptRanges?.Contains("bytes") == true;
}
