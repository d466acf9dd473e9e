namespace SaveFS.Tests;

/// <summary>
/// A host file whose writes fail once it has taken a number of them, changing nothing or, when it tears them as a power cut
/// does, making the whole sectors of the write that fails up to a sector boundary near its middle. A write within one
/// sector is never torn.
/// </summary>
internal sealed class FailingStream(FileStream inner) : HostFile(inner)
{
    private const int SectorSize = 512;

    public int WritesLeft { get; set; } = int.MaxValue;

    public int Writes { get; set; }

    public bool Tears { get; set; }

    /// <summary>How many bytes of a write from a position a power cut lets through: the sectors up to a boundary inside it.</summary>
    public static int TornLength(long position, int length)
    {
        var end = position + length;
        var boundary = (position + (length / 2)) / SectorSize * SectorSize;
        if (boundary <= position)
            boundary += SectorSize;

        return boundary < end ? (int)(boundary - position) : 0;
    }

    public override void SetLength(long value)
    {
        Take();
        Inner.SetLength(value);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (WritesLeft <= 0 && Tears)
            Inner.Write(buffer[..TornLength(Inner.Position, buffer.Length)]);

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
