namespace Tarnel;

/// <summary>A view of a range of a native array, with a stride in bytes between elements.</summary>
public readonly unsafe struct NativeSlice<T>
    where T : unmanaged
{
    private readonly byte* _buffer;

    public NativeSlice(NativeArray<T> array)
        : this(array, 0, array.Length)
    {
    }

    public NativeSlice(NativeArray<T> array, int start, int length)
    {
        if (start < 0 || length < 0 || start + length > array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length),
                $"The range {start} + {length} leaves an array of {array.Length}.");
        }

        _buffer = (byte*)array.GetUnsafePointer() + (long)start * sizeof(T);
        (Length, Stride) = (length, sizeof(T));
    }

    public int Length { get; }

    /// <summary>The distance in bytes from one element to the next.</summary>
    public int Stride { get; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length)
                throw new IndexOutOfRangeException();

            return ref *(T*)(_buffer + (long)index * Stride);
        }
    }

    public void* GetUnsafePointer() => _buffer;
}
