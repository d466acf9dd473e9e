using System.Runtime.CompilerServices;

namespace Tarnel;

/// <summary>Upkeep, copies, fills, element access and a seeded shuffle of native arrays.</summary>
public static unsafe class NativeArrayExtension
{
    /// <summary>
    /// Gives the array exactly <paramref name="length"/> elements; the content is not kept. True when it was replaced.
    /// </summary>
    public static bool Ensure<T>(
        this ref NativeArray<T> array, int length, Allocator allocator, NativeArrayOptions options)
        where T : unmanaged
    {
        if (length == CurrentLength(array))
            return false;

        var replacement = Core.NewArray<T>(length, allocator, options);
        array.Release();
        array = replacement;
        return true;
    }

    /// <summary>
    /// Grows the array to <paramref name="length"/>, keeping its elements unless <paramref name="ignore"/> is set.
    /// </summary>
    public static bool Expand<T>(
        this ref NativeArray<T> array, int length, Allocator allocator, NativeArrayOptions options, bool ignore)
        where T : unmanaged
    {
        var current = CurrentLength(array);
        if (current >= length)
            return false;

        var replacement = Core.NewArray<T>(length, allocator, options);
        if (current > 0 && !ignore)
            array.Copy(replacement, 0, 0, current);

        array.Release();
        array = replacement;
        return true;
    }

    /// <summary>
    /// Appends <paramref name="value"/> at the used count <paramref name="length"/>, growing by half (at least 4).
    /// </summary>
    public static void Add<T>(this ref NativeArray<T> array, ref int length, T value, Allocator allocator)
        where T : unmanaged
    {
        if (length >= CurrentLength(array))
        {
            var current = CurrentLength(array);
            var grown = Core.NewArray<T>(current + global::System.Math.Max(current / 2, 4), allocator,
                NativeArrayOptions.UninitializedMemory);
            if (length > 0)
                array.Copy(grown, 0, 0, length);

            array.Release();
            array = grown;
        }

        array.RefValue(length) = value;
        length++;
    }

    /// <summary>Disposes the array when it is created; afterwards it counts as not created.</summary>
    public static void Release<T>(this ref NativeArray<T> array)
        where T : unmanaged
    {
        if (array.IsCreated)
            array.Dispose();

        array = default;
    }

    /// <summary>The element at <paramref name="index"/>, which is not checked.</summary>
    public static ref T RefValue<T>(this NativeArray<T> array, int index)
        where T : unmanaged => ref ((T*)array.GetUnsafePointer())[index];

    public static T* Pointer<T>(this NativeArray<T> array)
        where T : unmanaged => (T*)array.GetUnsafePointer();

    /// <summary>Copies the whole array to the start of <paramref name="destination"/>.</summary>
    public static void Copy<T>(this NativeArray<T> array, NativeArray<T> destination)
        where T : unmanaged => array.Copy(destination, 0, 0, array.Length);

    /// <summary>Copies a range at once; a range outside either array fails before anything is copied.</summary>
    public static void Copy<T>(
        this NativeArray<T> array, NativeArray<T> destination, int sourceIndex, int destinationIndex, int count)
        where T : unmanaged
    {
        if (count <= 0)
            return;

        if (sourceIndex < 0 || destinationIndex < 0 || sourceIndex > array.Length - count
            || destinationIndex > destination.Length - count)
        {
            throw new IndexOutOfRangeException();
        }

        Buffer.MemoryCopy(
            array.Pointer() + sourceIndex,
            destination.Pointer() + destinationIndex,
            (long)(destination.Length - destinationIndex) * sizeof(T),
            (long)count * sizeof(T));
    }

    public static JobHandle CopyAsync<T>(this NativeArray<T> source, NativeArray<T> destination, JobHandle dependency)
        where T : unmanaged => source.CopyAsync(destination, 0, 0, source.Length, dependency);

    /// <summary>Copies a range in one chunk per processor. The ranges are not checked, and must not overlap.</summary>
    public static JobHandle CopyAsync<T>(
        this NativeArray<T> source, NativeArray<T> destination, int sourceIndex, int destinationIndex, int count,
            JobHandle dependency)
        where T : unmanaged
    {
        var processors = ApplicationInfo.ProcessorCount;
        var totalBytes = count * sizeof(T);
        var job = new CopyJob
        {
            source = (byte*)(source.Pointer() + sourceIndex),
            destination = (byte*)(destination.Pointer() + destinationIndex),
            totalBytes = totalBytes,
            bytesPerJob = totalBytes / processors + 1,
        };
        return job.Schedule(processors, 1, dependency);
    }

    /// <summary>Sets every byte of the array to zero.</summary>
    public static void Clear<T>(this NativeArray<T> array)
        where T : unmanaged
    {
        if (array.Length > 0)
            Unsafe.InitBlockUnaligned(array.GetUnsafePointer(), 0, (uint)(array.Length * sizeof(T)));
    }

    /// <summary>
    /// Writes <paramref name="value"/> to <paramref name="count"/> elements from <paramref name="startIndex"/> on.
    /// </summary>
    public static JobHandle SetValuesAsync<T>(
        this NativeArray<T> array, int startIndex, int count, T value, JobHandle dependency)
        where T : unmanaged
    {
        if (startIndex < 0 || startIndex + count > array.Length)
            throw new IndexOutOfRangeException();

        var job = new SetJob<T> { array = array, startIndex = startIndex, value = value };
        return job.Schedule(count, Core.ComputeInnerloopBatchCount(count), dependency);
    }

    public static void SwapElement<T>(this NativeArray<T> array, int index0, int index1)
        where T : unmanaged
    {
        var elements = array.Pointer();
        (elements[index0], elements[index1]) = (elements[index1], elements[index0]);
    }

    /// <summary>Shuffles the array in place; the same seed gives the same order.</summary>
    public static void Random<T>(this NativeArray<T> array, uint seed)
        where T : unmanaged
    {
        var state = XorShift.Next(seed);
        var count = array.Length;
        var last = (float)(count - 1);
        for (var i = 0; i < count; i++)
        {
            var unit = XorShift.ToUnitFloat(state);
            // Each step rounds on its own: the order must not depend on whether the machine fuses them.
            var span = last - i;
            var scaled = span * unit;
            var offset = scaled + i;
            array.SwapElement(i, (int)offset);
            state = XorShift.Next(state);
        }
    }

    /// <summary>A handle that frees the array's buffer. The array is left as it is and must not be disposed as well.</summary>
    public static MemoryHandle CreateHandle<T>(this ref NativeArray<T> array, Allocator allocator)
        where T : unmanaged => new(array.GetUnsafePointer(), allocator);

    private static int CurrentLength<T>(NativeArray<T> array)
        where T : unmanaged => array.IsCreated ? array.Length : 0;

    /// <summary>Copies one processor's share of a byte range.</summary>
    internal struct CopyJob : IJobParallelFor
    {
        public byte* source;
        public byte* destination;
        public int totalBytes;
        public int bytesPerJob;

        public readonly void Execute(int index)
        {
            var offset = (long)index * bytesPerJob;
            if (offset >= totalBytes)
                return;

            var bytes = global::System.Math.Min(bytesPerJob, totalBytes - offset);
            Buffer.MemoryCopy(source + offset, destination + offset, bytes, bytes);
        }
    }

    /// <summary>Writes one value to a range of elements.</summary>
    internal struct SetJob<T> : IJobParallelFor
        where T : unmanaged
    {
        public NativeArray<T> array;
        public int startIndex;
        public T value;

        public readonly void Execute(int index) => array.RefValue(startIndex + index) = value;
    }
}
