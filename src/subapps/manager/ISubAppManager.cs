namespace Lumwick.Orvu.SubAppSys;

/// <summary>Answers questions about installed sub-apps, and loads their catalogs.</summary>
public interface ISubAppManager
{
    string? ProjectCode { get; }

    /// <summary>The folder that holds the downloaded sub-apps.</summary>
    string ResourceRoot { get; }

    bool IsTestMode { get; set; }

    string GetSubAppResourceRoot(string id);

    string GetResourceDownloadPath(string id);

    void Delete(string id);

    bool IsInstalled(string id);

    bool IsInstalled(string id, SegmentsDownloadPolicy policy);

    bool IsInstalled(string id, string segmentName);

    Dictionary<string, bool> IsInstalled(string id, IEnumerable<string> segmentNames);

    bool NeedsUpdateSync(string id);

    bool NeedsUpdateSync(string id, SegmentsDownloadPolicy policy);

    bool NeedsUpdateSegmentSync(string id, string segmentName);

    Dictionary<string, bool> NeedsUpdateSegmentSync(string id, IEnumerable<string> segmentNames);

    Task<bool> NeedsUpdate(string id);

    Task<bool> NeedsUpdateSegment(string id, string segmentName);

    SubAppVersionInfo GetVersion(string id);

    ISubAppDownloadDetail Download(string id);

    ISubAppDownloadDetail Download(string id, bool includeAllSegments);

    ISubAppDownloadDetail DownloadSegment(string id, string segmentName);

    Task<bool> LoadCatalog(string subAppId, CancellationToken token = default);

    /// <summary>Loads the catalog of a segment or of a named part.</summary>
    Task<bool> LoadSubCatalog(string subAppId, string? identifier, bool isSegment, CancellationToken token = default);

    bool RemoveCatalog(string subAppId);

    bool RemoveSubCatalog(string subAppId, string identifier);
}

/// <summary>A manager that remembers install and update answers, and can be told to forget them.</summary>
public interface ISubAppInfoCaching
{
    void InvalidateCache();

    void InvalidateCache(string id);

    void InvalidateCache(string id, string segment);
}

/// <summary>A download that an <see cref="ISubAppManager"/> has started.</summary>
public interface ISubAppDownloadDetail
{
    string Key { get; }

    string SubAppId { get; }

    DL.DownloadStatus Status { get; }

    float Progress { get; }

    Exception? Exception { get; }

    void Stop();
}
