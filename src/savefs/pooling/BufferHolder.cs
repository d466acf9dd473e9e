using System.Buffers;

namespace SaveFS;

/// <summary>
/// A window on an array rented from the shared pool. Copies share the array; exactly one of them gives it back.
/// </summary>
internal struct BufferHolder<T> : IDisposable
{
    private readonly int _begin;
    private T[]? _buffer;

    /// <summary>
    /// Rents an array. Without <paramref name="exactSize"/> the window is all of it, which may be more than asked.
    /// </summary>
    public BufferHolder(int minSize, bool exactSize = true)
    {
        if (minSize < 1)
            throw new ArgumentException(nameof(minSize));

        _buffer = ArrayPool<T>.Shared.Rent(minSize);
        Length = exactSize ? minSize : _buffer.Length;
    }

    private BufferHolder(T[] buffer, int begin, int length) => (_buffer, _begin, Length) = (buffer, begin, length);

    public readonly bool IsValid => _buffer is not null;

    public int Length { get; }

    public readonly Span<T> Span => Raw.AsSpan(_begin, Length);

    public readonly Memory<T> Memory => Raw.AsMemory(_begin, Length);

    public readonly T[] Raw => _buffer ?? throw new ObjectDisposedException(nameof(BufferHolder<>));

    public static BufferHolder<T> CopyOf(ReadOnlySpan<T> content)
    {
        var holder = new BufferHolder<T>(content.Length);
        content.CopyTo(holder.Span);
        return holder;
    }

    /// <summary>Hands the array on to a holder with another window on it. This holder becomes invalid.</summary>
    public BufferHolder<T> Slice(int begin, int count)
    {
        var buffer = Raw;
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)begin, (uint)buffer.Length, nameof(begin));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)count, (uint)(buffer.Length - begin), nameof(count));
        _buffer = null;
        return new BufferHolder<T>(buffer, begin, count);
    }

    public void Dispose()
    {
        ArrayPool<T>.Shared.Return(Raw);
        _buffer = null;
    }
}
