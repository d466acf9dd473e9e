using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Downloads files into one directory, one after another, and ends at the first failure.</summary>
internal sealed class DownloadQueue(QueueItem[] items, string destDirectory, ComplexDownloadOptions? defaultOptions)
    : DownloadDetail, IDownloadQueue
{
    private const int NoItem = -1;

    private DownloadTokens? _tokens;
    private float _progress;

    public QueueItem[] Items => items;

    public int CurrentIndex { get; private set; } = NoItem;

    public IDownloadDetail? CurrentDetail { get; private set; }

    public override string Url => items.FirstOrDefault()?.Url!;

    public override string DestinationPath => destDirectory;

    public override ComplexDownloadOptions Options { get; } = defaultOptions ?? new ComplexDownloadOptions();

    public override float Progress => _progress;

    public override int HttpCode => CurrentDetail?.HttpCode ?? 0;

    public async Task Start()
    {
        if (_tokens is not null || items.Length == 0)
        {
            Fail(ErrorType.DataEmpty, "下载队列为空");
            return;
        }

        using var tokens = _tokens = new DownloadTokens();
        try
        {
            Directory.CreateDirectory(destDirectory);
            var weights = await WeighItemsAsync(tokens);
            AnnounceProgress();
            Finish(await DownloadItemsAsync(weights, tokens));
        }
        catch (OperationCanceledException) when (tokens.IsTimedout && CurrentDetail is null)
        {
            Fail(ErrorType.Timeout, DownloadMessages.RequestTimedOut);
        }
        catch (OperationCanceledException)
        {
            Fail(ErrorType.Cancelled, DownloadMessages.Cancelled);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
            Fail(ErrorType.InternalError, failure.Message);
        }
    }

    private protected override void Stop(bool manually)
    {
        (Stopped, CurrentIndex) = (manually, NoItem);
        _tokens?.Dispose();
        Fail(ErrorType.Cancelled, DownloadMessages.StoppedByCaller);
        CurrentDetail?.Dispose();
    }

    /// <summary>The size of each item, or equal weights if one of the sizes cannot be had.</summary>
    private async Task<long[]> WeighItemsAsync(DownloadTokens tokens)
    {
        var sizes = new long[items.Length];
        for (var index = 0; index < items.Length; index++)
        {
            tokens.ThrowIfCancellationRequested();
            sizes[index] = await HttpDownloader.HeadSizeAsync(items[index].Url, tokens.Token);
            tokens.ResetTimeout();
            if (sizes[index] < 1)
                return Array.ConvertAll(sizes, _ => 1L);
        }

        return sizes;
    }

    private async Task<Exception?> DownloadItemsAsync(long[] weights, DownloadTokens tokens)
    {
        double total = weights.Sum();
        double finished = 0;
        for (var index = 0; index < items.Length; index++)
        {
            tokens.ThrowIfCancellationRequested();
            CurrentIndex = index;
            using var detail = CreateDetail(items[index]);
            CurrentDetail = detail;

            await WatchAsync(detail, tokens, share => (float)((finished + (double)weights[index] * share) / total));
            if (detail.Exception is { } failure)
                return failure;

            finished += weights[index];
        }

        CurrentIndex = items.Length;
        return null;
    }

    private EngineWebRequestDownloadDetail CreateDetail(QueueItem item)
    {
        var name = string.IsNullOrWhiteSpace(item.FileName) ? item.Url[(item.Url.LastIndexOf('/') + 1)..] : item.FileName;
        var options = item.Options is { } own
            ? new(own.ChecksumType, own.Checksum, own.Resumable, own.ThreadCount) { Size = own.Size }
            : Options;
        return new EngineWebRequestDownloadDetail(item.Url, Path.Combine(destDirectory, name), options);
    }

    private async Task WatchAsync(EngineWebRequestDownloadDetail detail, DownloadTokens tokens, Func<float, float> overall)
    {
        using var itemTokens = tokens.GetChild();
        detail.Start(itemTokens.Token);
        var ended = Polling.EndOf(detail);
        while (detail.Exception is null)
        {
            _progress = overall(detail.Progress);
            CallProgressCallback();
            AnnounceProgress();

            // A stalled item fails through its own time-out.
            tokens.ResetTimeout();
            itemTokens.ResetTimeout();
            if (detail.IsDone)
                break;

            await Polling.PauseAsync(ended);
        }

        tokens.ThrowIfCancellationRequested();
    }

    private void Fail(ErrorType errorType, string message) => Finish(new DownloadErrorException(errorType, message));

    private void Finish(Exception? failure)
    {
        Exception = failure;
        if (IsDone)
            return;

        IsDone = true;
        RaiseComplete();
        AnnounceDone();
        CallDoneCallback();
    }
}
