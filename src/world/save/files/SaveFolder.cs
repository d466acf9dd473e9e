using System.Runtime.InteropServices;
using SaveFS;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Makes the entry of a save file in its folder last through a power cut: a file made or moved there changes the folder,
/// which the device holds back like any unflushed write until the folder itself is flushed.
/// </summary>
internal static partial class SaveFolder
{
    private const uint ReplaceExisting = 0x1;
    private const uint WriteThrough = 0x8;

    /// <summary>Moves a file over another and flushes the folder that it is moved into.</summary>
    /// <exception cref="FolderNotFlushedException">The move was made, but the folder could not be flushed after it.</exception>
    /// <exception cref="IOException">The move failed.</exception>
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
        FlushEntryOf(to);
    }

    /// <summary>
    /// Flushes the folder of a file that is in place, and, <paramref name="withFoldersAbove"/>, every folder above it that its
    /// making, or a start, may have made too: up to the root of the device, or to a folder that this user may not make entries
    /// in.
    /// </summary>
    /// <param name="resumeAt">The folder above where an earlier climb failed, for this one to begin at.</param>
    /// <exception cref="FolderNotFlushedException">A folder could not be flushed; the file is in place all the same.</exception>
    public static void FlushEntryOf(string path, bool withFoldersAbove = false, string? resumeAt = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            if (withFoldersAbove)
                HostFolder.FlushWithFoldersAbove(folder, path, resumeAt);
            else
                HostFolder.Flush(folder, path);
        }
        catch (IOException failure)
        {
            throw new FolderNotFlushedException(path, failure);
        }
    }

    private static string LastError() => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string from, string to, uint flags);
}
