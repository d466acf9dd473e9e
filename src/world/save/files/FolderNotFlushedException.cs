using SaveFS;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A file is in place, made or moved there, but its folder could not be flushed after: it is there now, and a power cut may
/// still take it from there.
/// </summary>
internal sealed class FolderNotFlushedException(string placed, IOException cause)
    : IOException(
        $"{placed} is in place, but its folder could not be flushed, so a power cut may still undo that: {cause.Message}", cause)
{
    /// <summary>The file that is in place.</summary>
    public string Placed { get; } = placed;

    /// <summary>The folder that could not be flushed, where it is known: those below it on the way up were.</summary>
    public string? Unflushed => (InnerException as FolderFlushException)?.Folder;
}
