namespace Lumwick.Orvu;

/// <summary>
/// Gives a length to a stream that cannot tell its own, such as one that inflates a zip entry. It owns that stream.
/// </summary>
public class EasyStream(Stream zipStream, long size) : Stream
{
    private readonly Stream _inner = zipStream is null || zipStream == Null
        ? throw new NullReferenceException(nameof(zipStream))
        : zipStream;

    public override bool CanRead => _inner.CanRead;

    public override bool CanSeek => _inner.CanSeek;

    public override bool CanWrite => _inner.CanWrite;

    public override long Length => size;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

    public override void SetLength(long value) => _inner.SetLength(value);

    public override void Write(byte[] buffer, int offset, int count) => _inner.Write(buffer, offset, count);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _inner.Dispose();

        base.Dispose(disposing);
    }
}
