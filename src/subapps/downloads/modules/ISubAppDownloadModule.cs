namespace Lumwick.Orvu.SubAppSys;

/// <summary>Fetches one part of a sub-app for a download job. Its figures describe its last run.</summary>
public interface ISubAppDownloadModule
{
    /// <summary>Its name in analytics.</summary>
    string Name { get; }

    /// <summary>Its weight in the job's progress.</summary>
    float TotalProgressShare { get; }

    int FileDownloaded { get; }

    /// <summary>In bytes.</summary>
    long SizeTotal { get; }

    /// <summary>Whether the server turned out not to offer the part.</summary>
    bool NoServerData { get; }

    /// <summary>Reports from 0 to 1, and fails by throwing.</summary>
    Task StartDownload(CancellationToken token, IProgress<float>? progressReporter);

    string? GetStage();

    /// <summary>Whether the part can be used as it lies on the disk.</summary>
    bool CheckPlayable(SubAppManagementData data);

    void AddAnalyticsInfo(Dictionary<string, object?> customMap);
}
