using System.Runtime.InteropServices;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Makes a rename last through a power cut: a rename changes the folder, which the device holds back like any unflushed write
/// until the folder itself is flushed.
/// </summary>
internal static partial class SaveFolder
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22;
    private const int ReadOnlyFileSystem = 30;
    private const int LinuxNotSupported = 95;
    private const int MacNotSupported = 45;

    private const uint ReplaceExisting = 0x1;
    private const uint WriteThrough = 0x8;

    /// <summary>Moves a file over another and flushes the folder that it is moved into.</summary>
    /// <exception cref="IOException">The move failed, or the folder could not be flushed after it.</exception>
    public static void MoveDurably(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            // The move itself returns only once the device holds it.
            if (!MoveFileEx(from, to, ReplaceExisting | WriteThrough))
                throw new IOException($"{from} could not be moved to {to}: {LastError()}", Marshal.GetHRForLastWin32Error());

            return;
        }

        File.Move(from, to, overwrite: true);
        Flush(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>
    /// Has the device hold the folder's entries as they are now. A file system that cannot flush a folder is left so.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be opened, or the device failed the flush.</exception>
    public static void Flush(string folder)
    {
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

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string from, string to, uint flags);
}
