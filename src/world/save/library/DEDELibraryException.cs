namespace Lumwick.Orvu.SimWorld;

/// <summary>The asset-reference library's own names.</summary>
public static class DEDE
{
    /// <summary>Why the library failed.</summary>
    public enum ExceptionType
    {
        FAIL_TO_LOAD_ARCHIVE = 100,
        ARCHIVE_NOT_FOUND = 101,
        FAIL_TO_LOAD_DATA = 200,
    }
}

/// <summary>An archive is missing or damaged, or lacks a key.</summary>
public sealed class DEDELibraryException(DEDE.ExceptionType exceptionType, string message, Exception? cause = null)
    : Exception($"[{exceptionType}] {message}", cause)
{
    public DEDE.ExceptionType ExceptionType => exceptionType;
}
