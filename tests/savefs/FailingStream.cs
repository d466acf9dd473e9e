namespace SaveFS.Tests;

/// <summary>
/// A host file whose writes fail once it has taken a number of them, changing nothing or, when it tears them, making the
/// first half of the write that fails.
/// </summary>
internal sealed class FailingStream(FileStream inner) : HostFile(inner)
{
    public int WritesLeft { get; set; } = int.MaxValue;

    public int Writes { get; set; }

    public bool Tears { get; set; }

    public override void SetLength(long value)
    {
        Take();
        Inner.SetLength(value);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (WritesLeft <= 0 && Tears)
            Inner.Write(buffer[..(buffer.Length / 2)]);

        Take();
        Inner.Write(buffer);
    }

    private void Take()
    {
        if (WritesLeft-- <= 0)
            throw new IOException("the device is gone");

        Writes++;
    }
}
