/*
 * Passes a test's stream calls on to a real file, whose position and length it shares, and leaves
 * derived streams to define writing and override whatever else should fail or be recorded.
 */
namespace SaveFS.Tests;

/// <summary>A host stream over a real file, which a test stream changes in some of its members.</summary>
internal abstract class HostFile(FileStream inner) : Stream
{
    protected FileStream Inner => inner;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => true;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value) => inner.SetLength(value);

    /// <summary>
    /// Leads array writes into the span overload, so a derived stream has one place to record or
    /// refuse them.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public abstract override void Write(ReadOnlySpan<byte> buffer);

    protected override void Dispose(bool disposing)
    {
        // The wrapper owns the file: closing it releases the handle, so a test can reopen the
        // path.
        if (disposing)
            inner.Dispose();

        base.Dispose(disposing);
    }
}
