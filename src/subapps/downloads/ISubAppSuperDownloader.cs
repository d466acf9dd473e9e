namespace Lumwick.Orvu.SubAppSys;

/// <summary>The job that carries out one entry of the download queue.</summary>
public interface ISubAppSuperDownloader : IDestroyable, IYieldableAndAwaitable, IDisposable
{
    /// <summary>Raised with a value from 0 to 1.</summary>
    event Action<float>? OnProgress;

    Exception? Exception { get; }

    /// <summary>Tells the job that the queue, and not a fault, is about to end it.</summary>
    void Interrupt();
}

/// <summary>Creates and starts the job for a request.</summary>
public interface IDownloaderFactory
{
    ISubAppSuperDownloader CreateDownloader(DownloadOptions options);

    ISubAppSuperDownloader CreateDownloader(DownloadOptions options, Dictionary<string, object?>? analyticsInfo);
}
