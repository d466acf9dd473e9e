using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>What both transfer stacks do with the disk: open the resumable stream, finish it and check the checksum.</summary>
/// <remarks>A step fails by raising a <see cref="DownloadErrorException"/>, which ends up in <see cref="Exception"/>.</remarks>
internal abstract class FileTransfer(string url, string destPath, ComplexDownloadOptions options) : Destroyable
{
    public const int NoHttpCode = -1;

    private DownloadStream? _stream;
    private bool _finishing;
    private float _restingProgress;

    public Exception? Exception { get; private set; }

    public bool IsDone { get; protected set; }

    /// <summary>The status of an answer that failed the transfer.</summary>
    public int HttpCode { get; protected set; } = NoHttpCode;

    /// <summary>The share of the whole file that is on disk, bytes of earlier attempts included.</summary>
    public float Progress => _finishing ? 1 : _stream?.Progress ?? _restingProgress;

    public int BufferSize { get; set; } = downloadBufferSize;

    protected string Url => url;

    protected string DestPath => destPath;

    /// <summary>Ends the transfer, and leaves on disk what a later one can resume.</summary>
    public virtual void Stop()
    {
        IsDone = true;
        CloseStream();
    }

    protected override void OnDispose() => Stop();

    protected async Task RecordFailureAsync(Task steps)
    {
        try
        {
            await steps;
        }
        catch (DownloadErrorException failure)
        {
            Exception ??= failure;

            // What a body that is not the file wrote would be resumed, and fail the next attempt on its checksum.
            if (_stream is { Overran: true })
                DeletePartialData();

            Stop();
        }
    }

    protected NormalDownloadStream OpenWhole(string eTag, long contentLength, bool resumable) => Open(() =>
    {
        if (!resumable)
            DeleteDestination();

        return new NormalDownloadStream(destPath, eTag, contentLength);
    });

    protected MultiFileStream OpenParts(string eTag, long contentLength) => Open(() =>
        new MultiFileStream(destPath, new MFSHeadData(options.ThreadCount, contentLength, eTag), deleteUnMatchingOldFiles: true));

    /// <summary>Completes the file on a worker. One that fails its checksum is deleted, or retries would fail on it.</summary>
    protected async Task FinishAsync(DownloadTokens tokens)
    {
        var stream = _stream ?? throw new DownloadErrorException(ErrorType.InternalError, "fileStream已经被释放");
        _finishing = true;
        tokens.ResetTimeout(int.MaxValue);
        var checksum = await Task.Run(
            () => stream is MultiFileStream parts
                ? parts.ExportToDisk(deleteSectionFiles: true, overwrite: true, BufferSize * parts.SectionCount)
                : stream.Finish(),
            tokens.Token);

        ThrowIfDone(tokens);
        if (ChecksumDiffers(checksum))
        {
            DeleteDestination();
            throw new DownloadErrorException(ErrorType.ChecksumMismatch, "校验码验证失败");
        }
    }

    /// <summary>
    /// Waits on a worker until what was written to the stream is on disk. A failure of the disk fails the transfer.
    /// </summary>
    protected static async Task SettleAsync(DownloadStream stream)
    {
        try
        {
            await Task.Run(stream.Flush);
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            throw new DownloadErrorException(ErrorType.StorageIOError, failure.Message, failure);
        }
    }

    /// <summary>Takes the destination as it is, and drops the side files of any earlier attempt.</summary>
    protected void AcceptDestination()
    {
        MultiFileStream.Delete(destPath);
        _finishing = true;
    }

    /// <summary>Deletes the partial data, and gives the error that says so.</summary>
    protected DownloadErrorException Discard(ErrorType errorType)
    {
        DeletePartialData();
        return new DownloadErrorException(errorType, DownloadMessages.Incomplete);
    }

    protected void DeleteDestination()
    {
        if (File.Exists(destPath))
            File.Delete(destPath);
    }

    protected void ThrowIfDone(DownloadTokens tokens)
    {
        tokens.ThrowIfCancellationRequested();
        if (IsDone)
            throw new OperationCanceledException("下载已提前结束");
    }

    protected IChecksumVerifier? CreateVerifier() => ChecksumVerifierFactory.Create(options.ChecksumType);

    protected bool ChecksumDiffers(string? checksum) =>
        !string.IsNullOrWhiteSpace(options.ChecksumType)
        && !string.Equals(checksum, options.Checksum, StringComparison.OrdinalIgnoreCase);

    private T Open<T>(Func<T> open)
        where T : DownloadStream
    {
        try
        {
            var stream = open();
            _stream = stream;
            stream.SetChecksumVerifier(CreateVerifier());
            return stream;
        }
        catch (Exception failure)
        {
            var errorType = failure is IOException ? ErrorType.StorageIOError : ErrorType.InternalError;
            throw new DownloadErrorException(errorType, failure.Message, failure);
        }
    }

    /// <summary>Closes the stream, and deletes what it and earlier attempts left on disk.</summary>
    private void DeletePartialData()
    {
        var wroteDestination = _stream is NormalDownloadStream;
        CloseStream();
        if (wroteDestination)
            DeleteDestination();

        MultiFileStream.Delete(destPath);
    }

    private void CloseStream()
    {
        _restingProgress = Progress;
        _stream?.Dispose();
        _stream = null;
    }
}
