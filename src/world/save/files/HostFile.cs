namespace Lumwick.Orvu.SimWorld;

/// <summary>Opens and replaces save files and their backups on the device.</summary>
internal static class HostFile
{
    private const string StagingSuffix = ".part";

    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);

    static HostFile() => Engine.Stopped += () => (Interceptor, Placed) = (null, null);

    /// <summary>Wraps every stream that is opened, so that a test can see or fail single writes.</summary>
    public static Func<FileStream, Stream>? Interceptor { get; set; }

    /// <summary>
    /// Told of every file moved or made in place, once its entry in the folder is made to last, so that a test can see each
    /// one.
    /// </summary>
    public static Action<string>? Placed { get; set; }

    /// <summary>Opens a file for this caller alone. Every write reaches the device before it returns.</summary>
    public static Stream OpenExclusive(string path)
    {
        new FileInfo(path).Directory?.Create();
        return Open(path, FileMode.OpenOrCreate, FileOptions.WriteThrough);
    }

    /// <summary>
    /// Moves a file over another so that a power cut right after it leaves the file in its new place, as the move returns only
    /// once the device holds the folder as the move left it.
    /// </summary>
    /// <exception cref="FolderNotFlushedException">The move was made, but may not last.</exception>
    /// <exception cref="IOException">The move failed.</exception>
    public static void MoveIntoPlace(string from, string to)
    {
        SaveFolder.MoveDurably(from, to);
        Placed?.Invoke(to);
    }

    /// <summary>
    /// Makes a file that is in place already last through a power cut where it is: one just made, or one that an earlier
    /// start put there and may have failed to make last. <paramref name="withFoldersAbove"/>, every folder above it is
    /// flushed too, as its making, or a start that made the data folder, may have made them.
    /// </summary>
    /// <param name="resumeAt">The folder above where an earlier try failed, those below it flushed since.</param>
    /// <exception cref="FolderNotFlushedException">A folder could not be flushed.</exception>
    public static void MakeLast(string path, bool withFoldersAbove = false, string? resumeAt = null)
    {
        SaveFolder.FlushEntryOf(path, withFoldersAbove, resumeAt);
        Placed?.Invoke(path);
    }

    /// <summary>
    /// Replaces a file so that a crash, a power cut or an error leaves the old content or the new, never a part. What a crash
    /// left where the new content is staged is removed, never followed, and an error leaves nothing there to take room. A
    /// directory there, which is no file's to remove, is left alone, and the content is staged beside it under a name of its
    /// own.
    /// </summary>
    public static void Replace(string path, Action<Stream> write)
    {
        var staged = path + StagingSuffix;
        if (Directory.Exists(staged))
            staged = $"{path}.{Guid.NewGuid():N}{StagingSuffix}";

        File.Delete(staged);
        try
        {
            using (var stream = Open(staged, FileMode.CreateNew, FileOptions.None))
            {
                write(stream);
                (stream as FileStream)?.Flush(flushToDisk: true);
            }

            MoveIntoPlace(staged, path);
        }
        catch (Exception)
        {
            Discard(staged);
            throw;
        }
    }

    /// <summary>Whether the failure only says that someone else has the file open.</summary>
    public static bool IsBusy(Exception failure) =>
        failure is IOException
        && failure.HResult == (OperatingSystem.IsWindows() ? WindowsSharingViolation
            : OperatingSystem.IsMacOS() ? MacWouldBlock
            : LinuxWouldBlock);

    private static void Discard(string staged)
    {
        try
        {
            File.Delete(staged);
        }
        catch (IOException)
        {
            // The next replace removes it.
        }
    }

    private static Stream Open(string path, FileMode mode, FileOptions options)
    {
        var stream = new FileStream(path, mode, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, options);
        return Interceptor?.Invoke(stream) ?? stream;
    }
}
