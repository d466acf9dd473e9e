using System.Runtime.InteropServices;

namespace Tarnel;

/// <summary>Shuffles of arrays, and records of one type laid over the bytes of an array of another.</summary>
public static class GenericArrayExtension
{
    /// <summary>
    /// Shuffles the range from start to end (excluded; the length by default) with the shared random generator.
    /// </summary>
    public static void Random<T>(this T[] values, int start = 0, int end = -1)
    {
        if (end < 0)
            end = values.Length;

        for (var i = start; i < end; i++)
        {
            var j = SharedRandom.Range(i, end);
            (values[i], values[j]) = (values[j], values[i]);
        }
    }

    /// <summary>
    /// Record <paramref name="index"/> of type R within the array's bytes; writing through it changes the array.
    /// </summary>
    public static ref R GetData<S, R>(this S[] values, int index)
        where S : unmanaged
        where R : unmanaged => ref values.GetData<S, R>(0, index);

    /// <summary>Record <paramref name="index"/> of type R from element <paramref name="offset"/> on.</summary>
    public static unsafe ref R GetData<S, R>(this S[] values, int offset, int index)
        where S : unmanaged
        where R : unmanaged
    {
        var start = (long)offset * sizeof(S) + (long)index * sizeof(R);
        if (offset < 0 || index < 0 || start + sizeof(R) > (long)values.Length * sizeof(S))
            throw new IndexOutOfRangeException();

        var bytes = MemoryMarshal.AsBytes(values.AsSpan());
        return ref MemoryMarshal.AsRef<R>(bytes.Slice((int)start, sizeof(R)));
    }
}
