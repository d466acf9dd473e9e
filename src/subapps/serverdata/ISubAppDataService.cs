namespace Lumwick.Orvu.SubAppSys;

/// <summary>Holds the server's list of sub-apps, and fetches it anew when asked.</summary>
public interface ISubAppDataService
{
    /// <summary>Whether it holds a list with at least one entry, however old.</summary>
    bool HasData { get; }

    /// <summary>Whether fetching is over for this run, with or without success.</summary>
    bool HasServerData { get; }

    /// <summary>Whether the list is the one that came with the app.</summary>
    bool IsPresetData { get; }

    /// <summary>Fetches in the background. An error is logged.</summary>
    void Request();

    /// <inheritdoc cref="RequestAsync(CancellationToken)"/>
    Task<bool> RequestAsync();

    /// <returns>Whether a list was obtained.</returns>
    Task<bool> RequestAsync(CancellationToken token);

    BundleSubAppDataModel.SubAppModel? GetData(string subAppId);

    /// <summary>Ends the fetching. The list stays.</summary>
    void Terminate();
}
