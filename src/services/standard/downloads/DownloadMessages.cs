namespace JQV.Impl.Downloads;

/// <summary>The error texts that several kinds of download share.</summary>
internal static class DownloadMessages
{
    public const string Cancelled = "下载被取消";
    public const string StoppedByCaller = "下载被主动取消";
    public const string DownloadTimedOut = "下载超时";
    public const string RequestTimedOut = "请求超时";
    public const string Incomplete = "下载的文件不完整";
    public const string RangesUnsupported = "服务端不支持断点续传和多线程下载功能";
    public const string LongerThanExpected = "服务器发送的数据超出了文件的大小";
}
