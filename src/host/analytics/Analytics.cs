namespace Lumwick.Orvu.Product;

/// <summary>The analytics channels. Each event is one route to the host, which owns the transport.</summary>
public static class Analytics
{
    /// <summary>The sources of lines in the on-screen log.</summary>
    [Flags]
    public enum LogFilter
    {
        Common = 1,
        UMeng = 2,
        Nerith = 4,
        Quorlen = 8,
        Nerith2 = 16,
    }

    public static NerithAnalytics Nerith => Channel(ref field);

    public static NerithAnalyticsV2 NerithV2 => Channel(ref field);

    public static QuorlenAnalytics Quorlen => Channel(ref field);

    public static UmengAnalytics Umeng => Channel(ref field);

    public static UGameAnalytics UGame => Channel(ref field);

    /// <summary>Present from the first use of a channel.</summary>
    public static AnalyticsMonitor? Monitor { get; private set; }

    internal static bool IsMuted => Sys.InfoIfAvailable is { IsPreviewMode: true };

    public static void CheckInit()
    {
        if (!Monitor.IsAlive())
            Monitor = ProductGlobal.RootSceneNode.AddComponent<AnalyticsMonitor>();
    }

    /// <summary>Shows a line in the on-screen log and logs it, once the app has started.</summary>
    public static void TakeLog(string text, LogFilter filter)
    {
        if (AppStartupSystem.State != AppStartupSystem.StateValue.Started)
            return;

        Log.PrintScreen(new Log.PrintScreenOptions { content = text, type = Log.PrintScreenType.Log, filter = (int)filter });
        Log.GetLogger(nameof(Analytics))?.Info(text);
    }

    /// <summary>Sends an event to the host's analytics module, except in preview mode.</summary>
    internal static void Send(string action, object argument)
    {
        if (!IsMuted)
            RouteAsync.Send($"analysis/{action}", argument);
    }

    private static T Channel<T>(ref T? channel)
        where T : class, new()
    {
        CheckInit();
        return channel ??= new T();
    }
}
