using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvu.Desktop;

/// <summary>
/// Keeps the sound library of Linux from printing its own errors while the sound back-end probes for a device: where there is
/// none, the back-end says so once in the log, and the error stream stays for what the person at the desktop must know.
/// </summary>
internal static unsafe class AlsaMessages
{
    private const string Library = "libasound.so.2";
    private const string SetHandler = "snd_lib_error_set_handler";

    private static bool _silenced;

    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
            return;

        _silenced = true;

        // The handle stays open, so that the handler is still the library's when the sound back-end loads it.
        if (NativeLibrary.TryLoad(Library, out var library) && NativeLibrary.TryGetExport(library, SetHandler, out var export))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export)(&Ignore);
    }

    /// <summary>The library passes more arguments for its format, which the caller takes back.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
