using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// What a planned mixer keeps of one clip between frames: a few numbers it read from the clip's behaviour, with its own mark
/// of when it read them and what it made of them. Zero until the mixer first keeps something.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = KeptClips.EntrySize)]
internal struct KeptClip
{
    public Vector3 From;
    public Vector3 To;
    public float Rate;
    public int Stamp;
}

/// <summary>
/// The kept clips of the plan, one for each of its clips and at the same index, each within a line of the processor's cache
/// of its own: a frame that mixes from them reads one line a clip. Its memory does not move, so that it stays aligned.
/// </summary>
internal sealed class KeptClips
{
    public const int EntrySize = 32;

    private const int Alignment = 64;

    private byte[] _bytes = [];
    private int _offset;
    private int _capacity;

    /// <summary>The first <paramref name="count"/> kept clips.</summary>
    public Span<KeptClip> Slice(int count) =>
        MemoryMarshal.Cast<byte, KeptClip>(_bytes.AsSpan(_offset, count * EntrySize));

    /// <summary>Makes room for <paramref name="needed"/> kept clips, keeping the first <paramref name="used"/>.</summary>
    public void Reserve(int needed, int used)
    {
        if (needed <= _capacity)
            return;

        var capacity = Math.Max(needed, Math.Max(16, _capacity * 2));
        var bytes = GC.AllocateArray<byte>(capacity * EntrySize + Alignment, pinned: true);
        var offset = OffsetToAlign(bytes);
        _bytes.AsSpan(_offset, used * EntrySize).CopyTo(bytes.AsSpan(offset));
        (_bytes, _offset, _capacity) = (bytes, offset, capacity);
    }

    /// <summary>Forgets what was kept of a range, as for clips that have just joined the plan.</summary>
    public void Forget(int from, int count) => Slice(from + count)[from..].Clear();

    /// <summary>Moves kept clips down over others, as the plan's clips move when a graph leaves.</summary>
    public void MoveDown(int from, int to, int count)
    {
        var all = Slice(from + count);
        all.Slice(from, count).CopyTo(all[to..]);
    }

    // The array lies among the pinned objects, which never move.
    private static int OffsetToAlign(byte[] bytes) =>
        (int)((Alignment - Marshal.UnsafeAddrOfPinnedArrayElement(bytes, 0) % Alignment) % Alignment);
}
