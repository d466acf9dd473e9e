namespace SaveFS;

/// <summary>The bitmaps of a group as they were before a transaction changed them.</summary>
internal struct BlockGroupTransData(ReadOnlySpan<byte> inodeBitmap, ReadOnlySpan<byte> blockBitmap) : IDisposable
{
    private BufferHolder<byte> _inodeBitmap = BufferHolder<byte>.CopyOf(inodeBitmap);
    private BufferHolder<byte> _blockBitmap = BufferHolder<byte>.CopyOf(blockBitmap);

    public readonly ReadOnlySpan<byte> InodeBitmap => _inodeBitmap.Span;

    public readonly ReadOnlySpan<byte> BlockBitmap => _blockBitmap.Span;

    public void Dispose()
    {
        _inodeBitmap.Dispose();
        _blockBitmap.Dispose();
    }
}
