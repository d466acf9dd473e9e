namespace Lumwick.Orvu.Assets;

/// <summary>What asset loading needs of a sub-app's management data: where its files are.</summary>
public interface ISubAppFiles
{
    /// <summary>Whether the sub-app is installed.</summary>
    bool Exists { get; }

    /// <summary>The first place that holds the file, which may be inside the app's package; null when none does.</summary>
    string? GetExistingFilePath(string relativePath);

    /// <summary>As <see cref="GetExistingFilePath"/>, after a packaged file has been copied out.</summary>
    string? GetBetterPerfFilePathSync(string relativePath);

    /// <inheritdoc cref="GetBetterPerfFilePathSync"/>
    Task<string?> GetBetterPerfFilePathAsync(string relativePath, CancellationToken token = default);
}
