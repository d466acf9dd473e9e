namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>
/// A save file as the store sees it, which a test hears of before each write or growth (with the number of bytes it writes or
/// adds; it may fail it), after each write, and before each flush (which it may fail).
/// </summary>
internal sealed class WatchedFile(
    FileStream file, Action<FileStream, long>? beforeWrite = null, Action? written = null, Action<FileStream>? beforeFlush = null)
    : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => true;

    public override long Length => file.Length;

    public override long Position { get => file.Position; set => file.Position = value; }

    public override void Flush()
    {
        beforeFlush?.Invoke(file);
        file.Flush();
    }

    public override int Read(byte[] buffer, int offset, int count) => file.Read(buffer, offset, count);

    public override int Read(Span<byte> buffer) => file.Read(buffer);

    public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

    public override void SetLength(long value)
    {
        beforeWrite?.Invoke(file, value - file.Length);
        file.SetLength(value);
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        beforeWrite?.Invoke(file, buffer.Length);
        file.Write(buffer);
        written?.Invoke();
    }

    protected override void Dispose(bool disposing) => file.Dispose();
}
