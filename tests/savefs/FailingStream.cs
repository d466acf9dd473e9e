namespace SaveFS.Tests;

/// <summary>A host file whose writes fail, changing nothing, once it has taken a number of them.</summary>
internal sealed class FailingStream(FileStream inner) : HostFile(inner)
{
    public int WritesLeft { get; set; } = int.MaxValue;

    public int Writes { get; set; }

    public override void SetLength(long value)
    {
        Take();
        Inner.SetLength(value);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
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
