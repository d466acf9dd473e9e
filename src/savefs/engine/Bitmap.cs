using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>
/// Marks which blocks or inodes of a group are in use, and hands out the free run that fits best. Free runs below the
/// highest used bit are fragments; the free end is the tail. The very last bit is never handed out.
/// </summary>
internal sealed class Bitmap
{
    public const int BitsPerByte = 8;

    private const int PictureWidth = 16;
    private const int SmallExpansion = 4;

    private readonly byte[] _bitmap;
    private readonly RangeList _fragments = new();
    private readonly LengthIndex _fragIndicesByLen;
    private int _firstNonFragIndex;

    public Bitmap(ReadOnlySpan<byte> bitmap, IObjectPool<List<int>> pool)
    {
        if (bitmap.IsEmpty)
            throw new ArgumentException("bitmap size is 0");

        _bitmap = new byte[bitmap.Length];
        _fragIndicesByLen = new LengthIndex(pool);
        _fragments.SetCallbacks(RemoveLengthIndex, (start, length) => _fragIndicesByLen.Add(length, start));
        ReInitialize(bitmap);
    }

    public int Size => _bitmap.Length * BitsPerByte;

    public int FreeBits { get; private set; }

    /// <summary>The live bytes, least significant bit first.</summary>
    public ReadOnlySpan<byte> GetBytes() => _bitmap;

    public void ReInitialize(ReadOnlySpan<byte> bitmap)
    {
        bitmap.CopyTo(_bitmap);
        _fragments.Clear();
        _fragIndicesByLen.Clear();

        var last = _bitmap.AsSpan().LastIndexOfAnyExcept((byte)0);
        _firstNonFragIndex = last < 0 ? 0 : (last * BitsPerByte) + SaveFSUtil.Number.BitLength(_bitmap[last]);
        FreeBits = Size - _firstNonFragIndex;
        for (var start = Skip(0, true); start < _firstNonFragIndex;)
        {
            var end = Skip(start, false);
            _fragments.AddRange(start, end - start);
            FreeBits += end - start;
            start = Skip(end, true);
        }
    }

    /// <summary>Clears the bits of a range in stored bitmap bytes, and answers how many were set.</summary>
    public static int ClearRange(Span<byte> bytes, int start, int length)
    {
        var cleared = 0;
        for (var index = start; index < start + length; index++)
        {
            ref var b = ref bytes[index / BitsPerByte];
            var mask = (byte)(1 << (index % BitsPerByte));
            cleared += (b & mask) != 0 ? 1 : 0;
            b &= (byte)~mask;
        }

        return cleared;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Check(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Size, nameof(index));

        // Unsigned, the index divides by a shift.
        var bit = (uint)index;
        return (_bitmap[bit / BitsPerByte] & (1 << (int)(bit % BitsPerByte))) != 0;
    }

    /// <summary>Whether all the bits of a run equal <paramref name="flag"/>.</summary>
    public bool RangeCheck(int index, int count, bool flag)
    {
        for (var i = index; i < index + count; i++)
        {
            if (Check(i) != flag)
                return false;
        }

        return true;
    }

    /// <summary>Takes a run and returns its start, or -1 when there is none that long.</summary>
    public int Allocate(int length)
    {
        if (_fragIndicesByLen.TryFindBestFit(length, out var start))
        {
            TakeFromFragment(start, length, "_fragments is desynced");
        }
        else
        {
            start = _firstNonFragIndex;
            if (start + length >= Size)
                return -1;

            _firstNonFragIndex += length;
        }

        Update(start, length, true);
        return start;
    }

    /// <summary>Takes the bits that follow a used run, if all of them are free.</summary>
    public bool ExpandAllocation(int blockIndex, int blockCount)
    {
        var end = blockIndex + blockCount;
        if (end >= Size || !RangeCheck(blockIndex, blockCount, false))
            return false;

        _firstNonFragIndex = Math.Max(_firstNonFragIndex, end);
        if (_fragments.IndexOf(blockIndex) is >= 0 and var fragment)
        {
            if (_fragments[fragment].length < blockCount)
                throw new SaveFSException(ExceptionType.BitmapMessedUp, "fragment over shrinked");

            TakeFromFragment(blockIndex, blockCount, "expand error encountered");
        }

        Update(blockIndex, blockCount, true);
        return true;
    }

    /// <summary>Takes the bits that follow a used run in chunks, until one is blocked, and returns how many it took.</summary>
    public int ExpandAllocationAtBest(int blockIndex, int maxBlockCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBlockCount, 1);
        var end = Math.Min(blockIndex + maxBlockCount, Size);
        var step = maxBlockCount < SmallExpansion ? 1 : SaveFSUtil.Number.BitLength(maxBlockCount);
        var next = blockIndex;
        while (next < end && ExpandAllocation(next, Math.Min(end - next, step)))
            next = Math.Min(next + step, end);

        return next - blockIndex;
    }

    public void Free(int position, int length)
    {
        if (position >= _firstNonFragIndex)
            throw new ArgumentOutOfRangeException(nameof(position), "position is greater than _firstNonFragIndex");

        _fragments.AddRange(position, length, ref _firstNonFragIndex);
        Update(position, length, false);
    }

    public override string ToString() => Picture(index => Check(index) ? '*' : '-');

    public string FragmentsToString() =>
        $"{Picture(index => index >= _firstNonFragIndex || _fragments.IsInRange(index) ? '+' : '*')}\nfnfi: {_firstNonFragIndex}";

    private static int Mask(int index) => 1 << (index % BitsPerByte);

    private void Update(int index, int length, bool flag)
    {
        for (var i = index; i < index + length; i++)
        {
            if (Check(i) == flag)
                throw new SaveFSException(ExceptionType.WrongBit, $"the bit at: {i} is already been set to {(flag ? 1 : 0)}");

            _bitmap[i / BitsPerByte] ^= (byte)Mask(i);
        }

        FreeBits += flag ? -length : length;
    }

    /// <summary>The first bit from <paramref name="index"/> on that differs from the flag, or the start of the tail.</summary>
    private int Skip(int index, bool flag)
    {
        var uniformByte = flag ? byte.MaxValue : 0;
        while (index < _firstNonFragIndex && Check(index) == flag)
            index += _bitmap[index / BitsPerByte] == uniformByte ? BitsPerByte - (index % BitsPerByte) : 1;

        return index;
    }

    private void TakeFromFragment(int start, int length, string failure)
    {
        if (_fragments.RemoveRange(start, length) is not (RangeList.RemoveResult.Removed or RangeList.RemoveResult.Shrinked))
            throw new SaveFSException(ExceptionType.BitmapMessedUp, failure);
    }

    private void RemoveLengthIndex(int start, int length)
    {
        if (!_fragIndicesByLen.Remove(length, start))
            throw new SaveFSException(ExceptionType.BitmapMessedUp, "_fragIndicesByLen is desynced");
    }

    private string Picture(Func<int, char> symbol) =>
        string.Join('\n', Enumerable.Range(0, Size).Select(symbol).Chunk(PictureWidth).Select(line => new string(line)));
}
