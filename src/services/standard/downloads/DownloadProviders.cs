using static JQV.DL;

namespace JQV.Impl.Downloads;

internal sealed class DownloadProviderComplex : IDownloadProviderComplex
{
    public IDownloadDetail DownloadComplex(string url, string destPath, ComplexDownloadOptions options)
    {
        if (DownloadDetailCenter.GetDetail(url, destPath) is { } running)
            return running;

        var detail = new EngineWebRequestDownloadDetail(url, destPath, options);
        detail.Start();
        return detail;
    }
}

internal sealed class DownloadProviderQueue : IDownloadProviderQueue
{
    public IDownloadQueue Queue(QueueItem[] items, string defaultDir, ComplexDownloadOptions? defaultOptions)
    {
        var queue = new DownloadQueue(items, defaultDir, defaultOptions);
        queue.Start().Forget();
        return queue;
    }
}

internal sealed class DownloadProviderSimple : IDownloadProviderSimple
{
    public long GetSize(string url) => HttpDownloader.HeadSize(url);

    public Task<long> GetSizeAsync(string url) => HttpDownloader.HeadSizeAsync(url);

    public byte[]? DownloadBytes(string url) => HttpDownloader.Get(url);

    public Task<IDownloadDetailResult> DownloadBytesAsync(string url) => new EWRDownloader(url, DLType.Bytes).StartAsync();

    public IDownloadDetailResult DownloadBytesDetail(string url) => Start(new(url, DLType.Bytes));

    public void DownloadBytesCallback(string url, Action<IDownloadDetailResult>? callback)
    {
        var download = DownloadBytesDetail(url);
        download.GetAwaiter().OnCompleted(() => callback?.Invoke(download));
    }

    public IDownloadDetailResult DownloadAudioClip(string url, bool streaming) => Start(Audio(url, streaming));

    public Task<IDownloadDetailResult> DownloadAudioClipAsync(string url, bool streaming) => Audio(url, streaming).StartAsync();

    private static EWRDownloader Audio(string url, bool streaming) => new(url, DLType.Audio) { streamAudio = streaming };

    private static EWRDownloader Start(EWRDownloader download)
    {
        download.Start();
        return download;
    }
}
