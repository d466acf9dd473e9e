namespace Tarnel.Peel.Internal;

/// <summary>Growth, raw copies and release of the peel module's native arrays.</summary>
internal static unsafe class NativeArrayExtension
{
    /// <summary>
    /// Copies the first <paramref name="count"/> elements of <paramref name="datas"/> into the array from
    /// <paramref name="index"/> on, and returns the count; the caller guarantees that the source holds that many.
    /// </summary>
    public static int CopyFrom<T>(this NativeArray<T> array, T* datas, int index, int count)
        where T : unmanaged
    {
        if (count == 0)
            return 0;
        if (index < 0 || count < 0 || index + count > array.Length)
            throw new IndexOutOfRangeException($"{count} elements from {index} do not fit an array of {array.Length}.");

        Buffer.MemoryCopy(datas, (T*)array.GetUnsafePointer() + index, (long)(array.Length - index) * sizeof(T),
            (long)count * sizeof(T));
        return count;
    }

    /// <inheritdoc cref="CopyFrom{T}(NativeArray{T}, T*, int, int)"/>
    public static int CopyFrom<T>(this NativeArray<T> array, NativeArray<T> datas, int index, int count)
        where T : unmanaged => array.CopyFrom((T*)datas.GetUnsafePointer(), index, count);

    /// <summary>Replaces an array shorter than <paramref name="length"/> by one of that length, keeping the content unless told
    /// to ignore it.</summary>
    public static bool Expand<T>(ref NativeArray<T> array, int length, Allocator allocator, NativeArrayOptions options,
        bool ignore)
        where T : unmanaged => Tarnel.NativeArrayExtension.Expand(ref array, length, allocator, options, ignore);

    public static void Release<T>(ref NativeArray<T> array)
        where T : unmanaged => Tarnel.NativeArrayExtension.Release(ref array);
}
