using System.Buffers;

namespace SaveFS;

/// <summary>
/// The inode records of a group as this engine last wrote them to the container, so that a commit does not write a record
/// again whose bytes the container holds already. A record that has not been written since the group was loaded is not
/// known, and is always written.
/// </summary>
internal sealed class StoredInodes(int inodeCount, int inodeSize) : IDisposable
{
    private readonly byte[] _records = ArrayPool<byte>.Shared.Rent(inodeCount * inodeSize);
    private readonly byte[] _known = Cleared(ArrayPool<byte>.Shared.Rent(inodeCount), inodeCount);

    public bool Holds(int index, ReadOnlySpan<byte> record) => _known[index] != 0 && record.SequenceEqual(Of(index));

    public void Remember(int index, ReadOnlySpan<byte> record)
    {
        record.CopyTo(Of(index));
        _known[index] = 1;
    }

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_records);
        ArrayPool<byte>.Shared.Return(_known);
    }

    private static byte[] Cleared(byte[] array, int length)
    {
        array.AsSpan(0, length).Clear();
        return array;
    }

    private Span<byte> Of(int index) => _records.AsSpan(index * inodeSize, inodeSize);
}
