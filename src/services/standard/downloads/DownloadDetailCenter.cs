using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>The running file downloads, oldest first. Equal requests join here, and those for one path take turns.</summary>
internal static class DownloadDetailCenter
{
    private static readonly List<IDownloadDetail> Details = [];

    static DownloadDetailCenter() => Engine.Stopped += Details.Clear;

    public static IDownloadDetail? GetDetail(string destination) => Details.Find(detail => detail.DestinationPath == destination);

    public static IDownloadDetail? GetDetail(string url, string destination) =>
        Details.Find(detail => detail.DestinationPath == destination && detail.Url == url);

    public static void AddDetail(IDownloadDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        if (GetDetail(detail.Url, detail.DestinationPath) is not null)
            throw new InvalidOperationException($"不允许添加重复的下载条目! url: {detail.Url}, path: {detail.DestinationPath}");

        Details.Add(detail);
    }

    public static void RemoveDetail(IDownloadDetail? detail) => Details.RemoveAll(other => ReferenceEquals(other, detail));
}
