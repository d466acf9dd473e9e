using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Views a math value as the run of numbers that it is in memory.</summary>
internal static class VectorParts
{
    public static ReadOnlySpan<TPart> Of<TValue, TPart>(in TValue value)
        where TValue : struct
        where TPart : struct => MemoryMarshal.Cast<TValue, TPart>(new ReadOnlySpan<TValue>(in value));

    public static Span<TPart> OfWritable<TValue, TPart>(ref TValue value)
        where TValue : struct
        where TPart : struct => MemoryMarshal.Cast<TValue, TPart>(new Span<TValue>(ref value));
}
