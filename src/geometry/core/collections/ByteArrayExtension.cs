using System.Runtime.InteropServices;

namespace Tarnel;

/// <summary>Raw copies, in the machine's byte order, between byte arrays and arrays of plain values.</summary>
public static class ByteArrayExtension
{
    /// <summary>The value whose bytes begin at <paramref name="offset"/>.</summary>
    /// <remarks>
    /// The bytes often come from a downloaded asset, so a value that does not fit fails instead of reading past the array.
    /// </remarks>
    public static T Convert<T>(this byte[] array, int offset)
        where T : unmanaged => MemoryMarshal.Read<T>(array.AsSpan(offset));

    /// <summary>Writes the bytes of the value from <paramref name="index"/> on and returns their number; they must fit.</summary>
    public static unsafe int CopyFrom<T>(this byte[] array, T value, int index)
        where T : unmanaged
    {
        MemoryMarshal.Write(array.AsSpan(index), in value);
        return sizeof(T);
    }

    /// <summary>Copies as many bytes as both hold from the start of the values to the start of the array.</summary>
    public static void CopyFrom<T>(this byte[] array, NativeArray<T> values)
        where T : unmanaged => CopyBytes(MemoryMarshal.AsBytes(values.AsSpan()), array);

    public static void CopyFrom<T>(this byte[] array, T[] values)
        where T : unmanaged => CopyBytes(MemoryMarshal.AsBytes(values.AsSpan()), array);

    /// <summary>
    /// Copies as many bytes as both hold into the values; a last value only partly covered is partly overwritten.
    /// </summary>
    public static void CopyTo<T>(this byte[] array, T[] values)
        where T : unmanaged => CopyBytes(array, MemoryMarshal.AsBytes(values.AsSpan()));

    private static void CopyBytes(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        var count = global::System.Math.Min(source.Length, destination.Length);
        source[..count].CopyTo(destination);
    }
}
