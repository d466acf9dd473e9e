using System.Runtime.InteropServices;

namespace Tarnel;

/// <summary>
/// Raw buffers of native arrays. It knows every buffer that is alive, so that a second free, or a free of a buffer that it never
/// gave out, fails instead of corrupting the heap; and it frees what was made for one frame at that frame's end.
/// </summary>
internal static unsafe class NativeAllocations
{
    private static readonly Dictionary<nint, Allocator> Live = [];
    private static readonly List<nint> FrameBuffers = [];
    private static readonly Lock Guard = new();

    static NativeAllocations()
    {
        FrameLoop.Add(FramePhase.End, FreeFrameBuffers);
        Engine.Stopped += FreeFrameBuffers;
    }

    /// <summary>The buffers that are allocated and not yet freed.</summary>
    public static int LiveCount
    {
        get
        {
            lock (Guard)
                return Live.Count;
        }
    }

    public static void* Allocate(long bytes, int alignment, Allocator allocator)
    {
        if (allocator is not (Allocator.Persistent or Allocator.Job or Allocator.Frame))
            throw new ArgumentException($"A native buffer needs an allocator, not {allocator}.", nameof(allocator));

        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        var buffer = NativeMemory.AlignedAlloc((nuint)global::System.Math.Max(bytes, 1), (nuint)alignment);
        lock (Guard)
        {
            Live.Add((nint)buffer, allocator);
            if (allocator == Allocator.Frame)
                FrameBuffers.Add((nint)buffer);
        }

        return buffer;
    }

    public static void Free(void* buffer, Allocator allocator)
    {
        lock (Guard)
        {
            if (!Live.TryGetValue((nint)buffer, out var madeBy))
            {
                throw new ObjectDisposedException("NativeArray",
                    "The native buffer has been freed already, or was never allocated.");
            }

            if (madeBy != allocator)
                throw new InvalidOperationException($"A buffer of the {madeBy} allocator cannot be freed as {allocator}.");

            Live.Remove((nint)buffer);
            if (allocator == Allocator.Frame)
                FrameBuffers.Remove((nint)buffer);
        }

        NativeMemory.AlignedFree(buffer);
    }

    private static void FreeFrameBuffers()
    {
        lock (Guard)
        {
            foreach (var buffer in FrameBuffers)
            {
                Live.Remove(buffer);
                NativeMemory.AlignedFree((void*)buffer);
            }

            FrameBuffers.Clear();
        }
    }
}
