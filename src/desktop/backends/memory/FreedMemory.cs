using System.Runtime.InteropServices;

namespace Orvu.Desktop;

/// <summary>
/// Gives the memory that a left scene freed back to the system, a little while after the last scene unloaded: the collector's
/// free regions, and the native heaps' free pages, which the C library keeps in each thread's arena (the software driver's
/// worker threads among them) until it is told to trim them, and what the graphics driver keeps of its finished work.
/// </summary>
public sealed partial class FreedMemory : IDisposable
{
    /// <summary>
    /// Frames to wait after an unload, so that a switch which unloads several scenes, and the sub-app code that the last one
    /// lets go, are given back at once.
    /// </summary>
    public const int FramesAfterUnload = 120;

    private int _framesLeft;
    private bool _trimFailed;

    public FreedMemory() => Scenes.Unloaded += OnUnloaded;

    /// <summary>How many times memory was given back.</summary>
    public int Returns { get; private set; }

    public void Dispose() => Scenes.Unloaded -= OnUnloaded;

    /// <summary>Counts a frame down; once per scene switch, on the frame that ends the wait, gives the memory back.</summary>
    public void AfterFrame()
    {
        if (_framesLeft == 0 || --_framesLeft > 0)
        {
            return;
        }

        GiveBack();
    }

    private void OnUnloaded(SceneHandle scene) => _framesLeft = FramesAfterUnload;

    private void GiveBack()
    {
        // The second collection takes what the finalizers of the first let go, a sub-app's load context among them.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Returns++;
        GlDevice.LetGoOfCurrentWork();
        TrimNativeHeaps();
        var managed = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        EngineLog.Info(
            $"Memory given back: managed heap {Megabytes(managed.HeapSizeBytes)} ({Megabytes(managed.TotalCommittedBytes)} "
            + $"committed), native heaps {Megabytes(NativeHeap.InUse)} in use and {Megabytes(NativeHeap.Free)} free"
            + $", {GlDevice.LiveTextures.Count} textures of {Megabytes(GlDevice.LiveTextures.Bytes)} on the device.");
    }

    private static string Megabytes(long? bytes) => bytes is { } count ? $"{count / (1024.0 * 1024):F1} MiB" : "unknown";

    private void TrimNativeHeaps()
    {
        if (_trimFailed)
        {
            return;
        }

        try
        {
            Trim(0);
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without the call keeps its free pages; nothing else depends on it.
            _trimFailed = true;
            EngineLog.Warning($"Freed native memory is kept: the C library has no malloc_trim ({failure.Message}).");
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint keep);
}
