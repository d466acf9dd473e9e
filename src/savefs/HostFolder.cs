using System.Runtime.InteropServices;

namespace SaveFS;

/// <summary>
/// Flushes folders, so that what changed in them, a file made or moved there, outlasts a power cut: the device holds a
/// folder's entries back like any unflushed write until the folder itself is flushed.
/// </summary>
public static partial class HostFolder
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22;
    private const int ReadOnlyFileSystem = 30;
    private const int LinuxNotSupported = 95;
    private const int MacNotSupported = 45;

    /// <summary>Told of every folder before it is flushed, and may fail the flush: a test sees and fails each one.</summary>
    internal static Action<string>? Flushing { get; set; }

    /// <summary>
    /// Has the device hold the folder's entries as they are now. A file system that cannot flush a folder is left so, and so is
    /// Windows, which opens no folder to flush it.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be opened, or the device failed the flush.</exception>
    public static void Flush(string folder)
    {
        Flushing?.Invoke(folder);
        if (OperatingSystem.IsWindows())
            return;

        var handle = Open(folder, ReadOnly);
        if (handle < 0)
            throw new IOException($"The folder {folder} could not be opened to flush it: {LastError()}");

        try
        {
            if (Sync(handle) != 0 && Marshal.GetLastPInvokeError() is var error && !CannotFlushFolders(error))
                throw new IOException($"The folder {folder} could not be flushed: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        finally
        {
            _ = Close(handle);
        }
    }

    /// <summary>
    /// Flushes the folder and each one above it up to <paramref name="top"/>, which holds the entry of the highest one that may
    /// be new; the folder alone where <paramref name="top"/> is not above it.
    /// </summary>
    /// <exception cref="IOException">A folder cannot be opened, or the device failed its flush.</exception>
    public static void FlushUpTo(string folder, string top)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(top));
        Flush(folder);
        while (IsBelow(folder, top))
        {
            folder = Path.GetDirectoryName(folder)!;
            Flush(folder);
        }
    }

    private static bool IsBelow(string folder, string top) =>
        folder.Length > top.Length && folder.StartsWith(top, StringComparison.Ordinal)
        && (Path.EndsInDirectorySeparator(top) || folder[top.Length] == Path.DirectorySeparatorChar);

    private static bool CannotFlushFolders(int error) =>
        error is InvalidArgument or ReadOnlyFileSystem
        || error == (OperatingSystem.IsMacOS() ? MacNotSupported : LinuxNotSupported);

    private static string LastError() => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
