namespace Lumwick.Orvu.SubAppSys;

/// <summary>A job that ends with an analytics event, to which the requester can add.</summary>
internal interface IReportingDownloader : ISubAppSuperDownloader
{
    void AddMoreInfo(string key, object? value);

    void StartDownload(CancellationToken token = default);

    void AddMoreInfo(Dictionary<string, object?>? members)
    {
        foreach (var (key, value) in members ?? [])
            AddMoreInfo(key, value);
    }
}
