using System.Buffers;
using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>
/// The bytes of a transaction's unsaved writes, copied one after the other into a few large arrays, so that recording a
/// write rents nothing. Everything is let go of at once when the transaction ends; it keeps one array for its next use.
/// </summary>
internal sealed class WriteArena
{
    private const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> _chunks = [];
    private int _used;

    /// <summary>A copy of the bytes, valid until <see cref="Reset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ArraySegment<byte> CopyOf(ReadOnlySpan<byte> bytes)
    {
        if (_chunks.Count == 0 || _chunks[^1].Length - _used < bytes.Length)
        {
            _chunks.Add(ArrayPool<byte>.Shared.Rent(Math.Max(ChunkSize, bytes.Length)));
            _used = 0;
        }

        var copy = new ArraySegment<byte>(_chunks[^1], _used, bytes.Length);
        bytes.CopyTo(copy);
        _used += bytes.Length;
        return copy;
    }

    /// <summary>Takes back a copy that is no longer needed, if it was the last one made; any other waits for the reset.</summary>
    public void Release(ArraySegment<byte> copy)
    {
        if (_chunks.Count > 0 && copy.Array == _chunks[^1] && copy.Offset + copy.Count == _used)
            _used = copy.Offset;
    }

    public void Reset()
    {
        // Only an array of the usual size is kept; one made for a single large write goes back.
        var kept = _chunks is [{ Length: ChunkSize }, ..] ? 1 : 0;
        for (var i = _chunks.Count - 1; i >= kept; i--)
        {
            ArrayPool<byte>.Shared.Return(_chunks[i]);
            _chunks.RemoveAt(i);
        }

        _used = 0;
    }
}
