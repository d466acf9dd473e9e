using System.Runtime.InteropServices;

namespace Orvu.Desktop;

/// <summary>What the C library's heaps hold over all their arenas: the native memory of our libraries and the driver.</summary>
public static partial class NativeHeap
{
    /// <summary>Bytes handed out and not yet freed, in the arenas and in blocks mapped apart; null without the call.</summary>
    public static long? InUse => Read() is { } info ? (long)(info.Allocated + info.Mapped) : null;

    /// <summary>Bytes free inside the arenas, which a trim gives back where whole pages are free.</summary>
    public static long? Free => Read() is { } info ? (long)info.FreeInArenas : null;

    private static Info? Read()
    {
        try
        {
            return MallInfo();
        }
        catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial Info MallInfo();

    /// <summary>The C library's figures, in the order it lays them out.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Info
    {
        public readonly nuint Arena;
        public readonly nuint FreeChunks;
        public readonly nuint FastChunks;
        public readonly nuint MappedBlocks;
        public readonly nuint Mapped;
        public readonly nuint MostAllocated;
        public readonly nuint FreeInFastChunks;
        public readonly nuint Allocated;
        public readonly nuint FreeInArenas;
        public readonly nuint Releasable;
    }
}
