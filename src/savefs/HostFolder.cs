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

    private const int AtWorkingFolder = -100;
    private const int LinuxAtEffectiveIds = 0x200;
    private const int MacAtEffectiveIds = 0x10;
    private const int MayWriteAndSearch = 2 | 1;
    private const int StatxSize = 256;
    private const int StatxDeviceMajorOffset = 136;
    private const int StatxDeviceMinorOffset = 140;
    private const uint StatxNumberAndBirth = 0x100 | 0x800;
    private const uint StatxBirth = 0x800;
    private const int StatxNumberOffset = 32;
    private const int StatxBirthOffset = 80;
    private const int StatxBirthNanosecondsOffset = 88;

    /// <summary>The length of what <see cref="ReadPlace"/> gives.</summary>
    internal const int PlaceSize = 40;

    private const ulong NameHashStart = 14695981039346656037;
    private const ulong NameHashFactor = 1099511628211;

    /// <summary>
    /// Told of every folder before it is flushed, and may fail the flush (an <see cref="IOException"/>) or refuse to open the
    /// folder, as a folder that this user may write into but not read refuses (an <see cref="UnauthorizedAccessException"/>):
    /// a test sees and fails each one.
    /// </summary>
    internal static Action<string>? Flushing { get; set; }

    /// <summary>
    /// Has the device hold the folder's entries as they are now. A file system that cannot flush a folder is left so, and so is
    /// Windows, which opens no folder to flush it. A folder that this user may write into but not read is flushed with the
    /// whole of its device, through <paramref name="file"/> where it is given (a file in the folder).
    /// </summary>
    /// <exception cref="IOException">
    /// The folder cannot be opened, nor its device flushed in its place, or the device failed the flush.
    /// </exception>
    public static void Flush(string folder, string? file = null)
    {
        if (TryFlush(folder) is { } refusal && !(file is not null && TryFlushDevice(file)))
            throw new IOException($"The folder {folder} could not be opened to flush it: {refusal}");
    }

    /// <summary>
    /// Flushes the folder and every folder above it that may hold an entry made for what lies in the folder: each holds the
    /// entry of the one below it, and nothing on the device tells which of them were made for it, nor whether the process that
    /// made them stopped before it flushed them. The climb ends at the root of the folder's device, as the folder above a
    /// mount point holds nothing made there, and at a folder that this user may not make entries in. A folder that this user
    /// may write into but not read is flushed with the whole of its device, through <paramref name="file"/> where it is given
    /// (a file in the folder), else through the folder itself.
    /// </summary>
    /// <param name="resumeAt">
    /// The folder where an earlier climb from the same folder failed (<see cref="FolderFlushException.Folder"/>): those below
    /// it hold what they held when it was flushed, and the climb begins there.
    /// </param>
    /// <exception cref="FolderFlushException">
    /// A folder on the way cannot be opened, nor its device flushed in its place, or the device failed a flush.
    /// </exception>
    public static void FlushWithFoldersAbove(string folder, string? file = null, string? resumeAt = null)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var device = DeviceOf(folder);
        for (var at = StartOfClimb(folder, resumeAt); at is not null; at = Path.GetDirectoryName(at))
        {
            if (at != folder && (IsOtherDevice(DeviceOf(at), device) || !MayMakeEntriesIn(at)))
                return;

            try
            {
                if (TryFlush(at) is { } refusal && !TryFlushDevice(file ?? folder))
                    throw new IOException($"The folder {at} could not be opened to flush it: {refusal}");
            }
            catch (IOException failure)
            {
                throw new FolderFlushException(at, failure);
            }
        }
    }

    /// <summary>The folder to resume at where it lies on the way up, else the folder itself.</summary>
    private static string StartOfClimb(string folder, string? resumeAt)
    {
        for (var at = folder; resumeAt is not null && at is not null; at = Path.GetDirectoryName(at))
        {
            if (at == resumeAt)
                return at;
        }

        return folder;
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

    /// <summary>
    /// Flushes the whole device that a path lies on, which holds the entries of every folder on it; false where that cannot be
    /// done: outside Linux, or where the path will not open.
    /// </summary>
    /// <exception cref="IOException">The device failed the flush.</exception>
    private static bool TryFlushDevice(string path)
    {
        if (!OperatingSystem.IsLinux())
            return false;

        var handle = Open(path, ReadOnly);
        if (handle < 0)
            return false;

        try
        {
            if (SyncDevice(handle) != 0)
            {
                var error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                throw new IOException($"The device of {path} could not be flushed: {error}");
            }

            return true;
        }
        catch (EntryPointNotFoundException)
        {
            // An older C library, which cannot flush a device through a file.
            return false;
        }
        finally
        {
            _ = Close(handle);
        }
    }

    private static bool IsOtherDevice(ulong device, ulong other) => device != 0 && other != 0 && device != other;

    /// <summary>The device that a folder lies on; 0 where that cannot be told, which ends no climb.</summary>
    internal static ulong DeviceOf(string folder)
    {
        Span<byte> status = stackalloc byte[StatxSize];
        return TryStat(folder, status) ? DeviceIn(status) : 0;
    }

    /// <summary>
    /// Where a file lies, as its file system tells it: the file's own number and birth, its folder's number and birth, and a
    /// hash of its name. A copy of the file, or the file renamed, or moved into another folder, or into a folder made anew,
    /// lies elsewhere. Not the device's number, which some file systems draw afresh at every mount. Zeros where that cannot
    /// be told.
    /// </summary>
    internal static void ReadPlace(string file, Span<byte> place)
    {
        place[..PlaceSize].Clear();
        Span<byte> status = stackalloc byte[StatxSize];
        if (Path.GetDirectoryName(file) is not { } folder || !TryStat(file, status))
            return;

        WriteIdentity(status, place);
        if (!TryStat(folder, status))
        {
            place[..PlaceSize].Clear();
            return;
        }

        WriteIdentity(status, place[16..]);
        BitConverter.TryWriteBytes(place[32..], HashOf(Path.GetFileName(file)));
    }

    /// <summary>The number and the birth, in nanoseconds where the file system keeps it, of what the status tells of.</summary>
    private static void WriteIdentity(ReadOnlySpan<byte> status, Span<byte> identity)
    {
        BitConverter.TryWriteBytes(identity, BitConverter.ToUInt64(status[StatxNumberOffset..]));
        var birth = (BitConverter.ToUInt32(status) & StatxBirth) == 0 ? 0
            : (BitConverter.ToInt64(status[StatxBirthOffset..]) * 1_000_000_000)
                + BitConverter.ToUInt32(status[StatxBirthNanosecondsOffset..]);
        BitConverter.TryWriteBytes(identity[8..], birth);
    }

    /// <summary>A hash of a name that is the same in every process.</summary>
    private static ulong HashOf(string name)
    {
        var hash = NameHashStart;
        foreach (var c in name)
            hash = (hash ^ c) * NameHashFactor;

        return hash;
    }

    private static bool TryStat(string path, Span<byte> status)
    {
        if (!OperatingSystem.IsLinux())
            return false;

        status.Clear();
        try
        {
            return Statx(AtWorkingFolder, path, 0, StatxNumberAndBirth, ref MemoryMarshal.GetReference(status)) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static ulong DeviceIn(ReadOnlySpan<byte> status) =>
        ((ulong)BitConverter.ToUInt32(status[StatxDeviceMajorOffset..]) << 32)
        | BitConverter.ToUInt32(status[StatxDeviceMinorOffset..]);

    /// <summary>
    /// Whether this user may make an entry in the folder, by the ids that its opening of files uses: where it may not, no
    /// folder below was made by it. Where that cannot be told, it may.
    /// </summary>
    private static bool MayMakeEntriesIn(string folder)
    {
        if (OperatingSystem.IsWindows())
            return true;

        var flags = OperatingSystem.IsMacOS() ? MacAtEffectiveIds : LinuxAtEffectiveIds;
        return Access(AtWorkingFolder, folder, MayWriteAndSearch, flags) == 0
            || Marshal.GetLastPInvokeError() is not (AccessDenied or NotPermitted or ReadOnlyFileSystem);
    }

    private static bool CannotFlushFolders(int error) =>
        error is InvalidArgument or ReadOnlyFileSystem
        || error == (OperatingSystem.IsMacOS() ? MacNotSupported : LinuxNotSupported);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int handle);

    [LibraryImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static partial int SyncDevice(int handle);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte status);

    [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(int folder, string path, int mode, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int handle);
}
