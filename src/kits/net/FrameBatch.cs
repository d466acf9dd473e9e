using System.Buffers.Binary;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The frames of the messages that one write sends, gathered up to a limit that one large message may pass, with each frame's
/// size: negative for a message that had no content, so that the log tells it from an empty one.
/// </summary>
internal sealed class FrameBatch
{
    public const int Limit = 64 * 1024;

    private int[] _sizes = new int[Limit / SocketServerManager.HeaderSize];

    public byte[] Frames { get; private set; } = new byte[Limit];

    public int Size { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<int> Sizes => _sizes.AsSpan(0, Count);

    public void Add(ReadOnlySpan<byte> frames, ReadOnlySpan<int> sizes)
    {
        if (Frames.Length < Size + frames.Length)
        {
            var larger = new byte[Math.Max(Frames.Length * 2, Size + frames.Length)];
            Frames.AsSpan(0, Size).CopyTo(larger);
            Frames = larger;
        }

        if (_sizes.Length < Count + sizes.Length)
            Array.Resize(ref _sizes, Math.Max(_sizes.Length * 2, Count + sizes.Length));

        frames.CopyTo(Frames.AsSpan(Size));
        sizes.CopyTo(_sizes.AsSpan(Count));
        Size += frames.Length;
        Count += sizes.Length;
    }

    /// <summary>What the frame at <paramref name="at"/> carries: its ID, its sub-ID and its content's length, none when the
    /// message had no content.</summary>
    public (int ID, int SubID, int? ContentLength) Describe(int at, int size) => (
        BinaryPrimitives.ReadInt32LittleEndian(Frames.AsSpan(at)),
        BinaryPrimitives.ReadInt32LittleEndian(Frames.AsSpan(at + 4)),
        size < 0 ? null : size - SocketServerManager.HeaderSize);

    public void Clear() => (Size, Count) = (0, 0);
}
