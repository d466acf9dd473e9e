namespace Lumwick.Orvu.SubAppSys;

/// <summary>Opens a sub-app's files wherever they lie.</summary>
public interface ISubAppFileLoadingService
{
    /// <param name="forceLoadIntoMem">Reads a packaged file into memory instead of copying it to the cache folder.</param>
    Stream OpenRead(SubAppManagementData data, string relativePath, bool forceLoadIntoMem);

    /// <inheritdoc cref="OpenRead"/>
    Task<Stream> OpenReadAsync(SubAppManagementData data, string relativePath, bool forceLoadIntoMem, CancellationToken token);

    /// <summary>Copies a packaged file to the cache folder. A failure only leaves it absent there.</summary>
    void FileGetReady(SubAppManagementData data, string relativePath);

    /// <inheritdoc cref="FileGetReady"/>
    Task FileGetReadyAsync(SubAppManagementData data, string relativePath, CancellationToken token);
}
