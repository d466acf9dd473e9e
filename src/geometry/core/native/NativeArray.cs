namespace Tarnel;

/// <summary>
/// A fixed-length buffer of plain values outside the managed heap, which jobs read and write without copies. Copies of the value
/// share the buffer; its owner disposes it once, after which that copy counts as not created.
/// </summary>
public unsafe struct NativeArray<T> : IDisposable, IEquatable<NativeArray<T>>
    where T : unmanaged
{
    private T* _buffer;
    private int _length;
    private Allocator _allocator;

    public NativeArray(int length, Allocator allocator, NativeArrayOptions options = NativeArrayOptions.ClearMemory)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _buffer = (T*)NativeAllocations.Allocate((long)length * sizeof(T), AlignmentOf(), allocator);
        (_length, _allocator) = (length, allocator);
        if (options == NativeArrayOptions.ClearMemory)
            AsSpan().Clear();
    }

    public NativeArray(ReadOnlySpan<T> values, Allocator allocator)
        : this(values.Length, allocator, NativeArrayOptions.UninitializedMemory) =>
        values.CopyTo(AsSpan());

    public readonly int Length => _length;

    public readonly bool IsCreated => _buffer != null;

    public readonly Allocator Allocator => _allocator;

    public readonly ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_length)
                throw new IndexOutOfRangeException();

            return ref _buffer[index];
        }
    }

    public static bool operator ==(NativeArray<T> left, NativeArray<T> right) => left.Equals(right);

    public static bool operator !=(NativeArray<T> left, NativeArray<T> right) => !left.Equals(right);

    /// <summary>The first element's address, for jobs that reach elements without checks.</summary>
    public readonly void* GetUnsafePointer() => _buffer;

    public readonly Span<T> AsSpan() => new(_buffer, _length);

    public readonly T[] ToArray() => AsSpan().ToArray();

    public readonly Span<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    /// <summary>Frees the buffer; a second dispose of the same copy does nothing.</summary>
    public void Dispose()
    {
        if (_buffer == null)
            return;

        NativeAllocations.Free(_buffer, _allocator);
        this = default;
    }

    public readonly bool Equals(NativeArray<T> other) => _buffer == other._buffer && _length == other._length;

    public override readonly bool Equals(object? obj) => obj is NativeArray<T> other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine((nint)_buffer, _length);

    public override readonly string ToString() => $"NativeArray<{typeof(T).Name}>[{_length}]";

    private static int AlignmentOf()
    {
        // The largest power of two that divides the element size, at least that of a pointer.
        var size = sizeof(T);
        return global::System.Math.Max(size & -size, IntPtr.Size);
    }
}
