/*
 * Binds the native functions that TimeStretch calls. The handle from CreateInstance goes into each
 * call that works on an instance, until DestroyInstance ends it; the two version functions need
 * none. Arguments pass through unchecked, so TimeStretch tests handles, factors and channel counts
 * before it calls.
 */
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Kits;

/// <summary>The C interface of the system's time-stretching library. Samples are interleaved floats, counted in frames.</summary>
internal static partial class TimeStretchLibrary
{
    private const string Library = "libSoundTouchDll.so.1";

    /// <summary>
    /// TimeStretch takes 0 as failure and throws.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_createInstance")]
    public static partial nint CreateInstance();

    /// <summary>
    /// The handle is dead afterwards; TimeStretch sets its copy to 0 so that it is not destroyed
    /// twice.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_destroyInstance")]
    public static partial void DestroyInstance(nint handle);

    /// <summary>
    /// Returned as a pointer because the library owns the text: a string return type would make the
    /// marshaller free it.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_getVersionString")]
    public static partial nint GetVersionString();

    [LibraryImport(Library, EntryPoint = "soundtouch_getVersionId")]
    public static partial uint GetVersionId();

    [LibraryImport(Library, EntryPoint = "soundtouch_setRate")]
    public static partial void SetRate(nint handle, float rate);

    [LibraryImport(Library, EntryPoint = "soundtouch_setTempo")]
    public static partial void SetTempo(nint handle, float tempo);

    /// <summary>
    /// Percent from normal, so 50 equals SetRate with 1.5 and -50 equals 0.5.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_setRateChange")]
    public static partial void SetRateChange(nint handle, float percent);

    [LibraryImport(Library, EntryPoint = "soundtouch_setTempoChange")]
    public static partial void SetTempoChange(nint handle, float percent);

    [LibraryImport(Library, EntryPoint = "soundtouch_setPitch")]
    public static partial void SetPitch(nint handle, float pitch);

    [LibraryImport(Library, EntryPoint = "soundtouch_setPitchOctaves")]
    public static partial void SetPitchOctaves(nint handle, float octaves);

    [LibraryImport(Library, EntryPoint = "soundtouch_setPitchSemiTones")]
    public static partial void SetPitchSemiTones(nint handle, float semitones);

    [LibraryImport(Library, EntryPoint = "soundtouch_setChannels")]
    public static partial void SetChannels(nint handle, uint channels);

    [LibraryImport(Library, EntryPoint = "soundtouch_setSampleRate")]
    public static partial void SetSampleRate(nint handle, uint sampleRate);

    [LibraryImport(Library, EntryPoint = "soundtouch_flush")]
    public static partial void Flush(nint handle);

    /// <summary>
    /// Reads frames times channels floats from the pointer: 1024 stereo frames are 2048 floats. The
    /// caller keeps the buffer pinned during the call.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_putSamples")]
    public static unsafe partial void PutSamples(nint handle, float* samples, uint frames);

    [LibraryImport(Library, EntryPoint = "soundtouch_clear")]
    public static partial void Clear(nint handle);

    /// <summary>
    /// Gives 0 for failure, as a plain int that TimeStretch turns into a bool.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_setSetting")]
    public static partial int SetSetting(nint handle, int settingId, int value);

    [LibraryImport(Library, EntryPoint = "soundtouch_getSetting")]
    public static partial int GetSetting(nint handle, int settingId);

    [LibraryImport(Library, EntryPoint = "soundtouch_numUnprocessedSamples")]
    public static partial uint NumUnprocessedSamples(nint handle);

    /// <summary>
    /// The buffer must hold maxFrames times channels floats. Gives the frames written; 0 ends the
    /// loop in TimeStretch.Process.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "soundtouch_receiveSamples")]
    public static unsafe partial uint ReceiveSamples(nint handle, float* samples, uint maxFrames);

    [LibraryImport(Library, EntryPoint = "soundtouch_numSamples")]
    public static partial uint NumSamples(nint handle);

    [LibraryImport(Library, EntryPoint = "soundtouch_isEmpty")]
    public static partial int IsEmpty(nint handle);
}
