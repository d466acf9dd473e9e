using System.Runtime.InteropServices;

namespace SaveFS;

/// <summary>
/// Flushes folders, so that what changed in them, a file made or moved there, outlasts a power cut: the device holds a
/// folder's entries back like any unflushed write until the folder itself is flushed.
/// </summary>
public static partial class HostFolder
{
    private const int ReadOnly = 0;
    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int InvalidArgument = 22;
    private const int ReadOnlyFileSystem = 30;
    private const int LinuxNotSupported = 95;
    private const int MacNotSupported = 45;

    /// <summary>
    /// Told of every folder before it is flushed, and may fail the flush (an <see cref="IOException"/>) or refuse the folder as
    /// one this user may not open (an <see cref="UnauthorizedAccessException"/>): a test sees and fails each one.
    /// </summary>
    internal static Action<string>? Flushing { get; set; }

    /// <summary>
    /// Has the device hold the folder's entries as they are now. A file system that cannot flush a folder is left so, and so is
    /// Windows, which opens no folder to flush it.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be opened, or the device failed the flush.</exception>
    public static void Flush(string folder)
    {
        if (TryFlush(folder) is { } refusal)
            throw new IOException($"The folder {folder} could not be opened to flush it: {refusal}");
    }

    /// <summary>
    /// Flushes the folder and every folder above it. Each holds the entry of the one below it, and nothing on the device tells
    /// which of them were made for what lies in the folder, nor whether the process that made them stopped before it flushed
    /// them. The climb ends at a folder above that this user may not open, which is none that it made.
    /// </summary>
    /// <exception cref="IOException">
    /// The folder itself cannot be opened, a folder above cannot be opened for another reason than that refusal, or the device
    /// failed a flush.
    /// </exception>
    public static void FlushWithFoldersAbove(string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        Flush(folder);
        for (var above = Path.GetDirectoryName(folder); above is not null; above = Path.GetDirectoryName(above))
        {
            if (TryFlush(above) is not null)
                return;
        }
    }

    /// <summary>Flushes the folder, unless this user may not open it: then the reason.</summary>
    /// <exception cref="IOException">The folder cannot be opened for another reason, or the device failed the flush.</exception>
    private static string? TryFlush(string folder)
    {
        try
        {
            Flushing?.Invoke(folder);
        }
        catch (UnauthorizedAccessException refusal)
        {
            return refusal.Message;
        }

        if (OperatingSystem.IsWindows())
            return null;

        var handle = Open(folder, ReadOnly);
        if (handle < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            return error is AccessDenied or NotPermitted
                ? Marshal.GetPInvokeErrorMessage(error)
                : throw new IOException(
                    $"The folder {folder} could not be opened to flush it: {Marshal.GetPInvokeErrorMessage(error)}");
        }

        try
        {
            if (Sync(handle) != 0 && Marshal.GetLastPInvokeError() is var error && !CannotFlushFolders(error))
                throw new IOException($"The folder {folder} could not be flushed: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        finally
        {
            _ = Close(handle);
        }

        return null;
    }

    private static bool CannotFlushFolders(int error) =>
        error is InvalidArgument or ReadOnlyFileSystem
        || error == (OperatingSystem.IsMacOS() ? MacNotSupported : LinuxNotSupported);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
