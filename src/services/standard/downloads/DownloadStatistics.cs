using static JQV.DL;

namespace JQV.Impl.Downloads;

/// <summary>Announces every piece of downloaded data, so that a listener can count traffic.</summary>
public sealed class DownloadStatistics : IDownloadStatistics
{
    static DownloadStatistics() => Engine.Stopped += Ins.OnDataTraffic.RemoveAllListeners;

    private DownloadStatistics()
    {
    }

    public static DownloadStatistics Ins { get; } = new();

    public SimpleEvent<int> OnDataTraffic { get; } = new();

    /// <summary>Tells whichever statistics are installed.</summary>
    internal static void Report(int byteCount) => Statistics?.OnDataTraffic.Trigger(byteCount);
}
