namespace SaveFS;

/// <summary>A folder on the way up from a file could not be flushed; those below it on the way were.</summary>
public sealed class FolderFlushException(string folder, IOException cause) : IOException(cause.Message, cause)
{
    /// <summary>The folder that could not be flushed, where a later try may begin.</summary>
    public string Folder { get; } = folder;
}
