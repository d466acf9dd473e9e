namespace Lumwick.Platform;

/// <summary>The clipboard and the browser of the system. Without a host that listens, requests go nowhere.</summary>
public static class SystemShell
{
    static SystemShell() => Engine.Stopped += () => (CopyRequested, OpenRequested) = (null, null);

    public static event Action<string>? CopyRequested;

    public static event Action<string>? OpenRequested;

    public static void CopyToClipboard(string text) => CopyRequested.Raise(text);

    public static void OpenUrl(string url) => OpenRequested.Raise(url);
}
