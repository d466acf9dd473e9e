using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Fetches a file with one request for each missing part, all at once.</summary>
internal sealed class EngineWebRequestDownloaderMultiThread(string url, string destPath, ComplexDownloadOptions options)
    : EngineWebRequestDownloader(url, destPath, options)
{
    protected override async Task TransferAsync(string eTag, long contentLength, bool resumable, DownloadTokens tokens)
    {
        if (!resumable)
            DeleteDestination();

        if (await IsAlreadyThereAsync(contentLength, tokens))
        {
            AcceptDestination();
            return;
        }

        var stream = OpenParts(eTag, contentLength);
        tokens.ThrowIfCancellationRequested();
        foreach (var range in stream.MissingRanges())
            Prepare(new EWRMultiThreadDownloadHandler(stream, range, tokens), range, eTag);

        await FetchAsync(tokens);
        if (!stream.IsComplete)
            throw Discard(ErrorType.InternalError);

        await FinishAsync(tokens);
    }

    /// <summary>Whether the destination is the wanted file. One that is too long or fails its checksum is deleted.</summary>
    private async Task<bool> IsAlreadyThereAsync(long contentLength, DownloadTokens tokens)
    {
        var existing = new FileInfo(DestPath);
        if (!existing.Exists || existing.Length < contentLength)
            return false;

        // Beside a head file lies an older version, or one whose export was cut short.
        var isWanted = CreateVerifier() is { } verifier
            ? !ChecksumDiffers(await HashAsync(existing, verifier, tokens))
            : existing.Length == contentLength && !MultiFileStream.Exists(DestPath);
        if (!isWanted)
            DeleteDestination();

        return isWanted;
    }

    private async Task<string> HashAsync(FileInfo file, IChecksumVerifier verifier, DownloadTokens tokens)
    {
        tokens.ResetTimeout(int.MaxValue);
        await Task.Run(() =>
        {
            using var content = file.OpenRead();
            verifier.Write(content);
        });

        ThrowIfDone(tokens);
        tokens.ResetTimeout();
        return verifier.GetResult();
    }
}
