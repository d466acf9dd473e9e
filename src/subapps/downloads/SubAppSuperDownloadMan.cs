namespace Lumwick.Orvu.SubAppSys;

/// <summary>The download queue and its job factory, once the app's start-up has installed them.</summary>
public static class SubAppSuperDownloadMan
{
    static SubAppSuperDownloadMan() => Engine.Stopped += () => (Factory, Current) = (null!, null!);

    public static IDownloaderFactory Factory { get; set; } = null!;

    public static ISubAppSuperDownloadProvider Current { get; set; } = null!;
}
