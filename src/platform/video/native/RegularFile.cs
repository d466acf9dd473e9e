using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// Tells a regular file from a pipe, a device or a socket without opening it: opening a named pipe waits for a writer, and a
/// device may never end. The status call's layout is the same on every Linux architecture.
/// </summary>
internal static unsafe partial class RegularFile
{
    private const int CurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int StatusSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>Whether the path, after its links, names a regular file.</summary>
    public static bool Is(string path)
    {
        var status = stackalloc byte[StatusSize];
        return Status(CurrentFolder, path, 0, WantType, status) == 0 && (*(ushort*)(status
            + ModeOffset) & TypeMask) == RegularType;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Status(int folder, string path, int flags, uint mask, byte* status);
}
