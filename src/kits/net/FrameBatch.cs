using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The frames that one write sends, as runs that lie where the queue wrote them, gathered up to a limit that one large message
/// may pass. The queue's arrays under them are held until <see cref="SendQueue.Release"/> gives them back.
/// </summary>
internal sealed class FrameBatch
{
    /// <summary>
    /// The most bytes that one write takes, unless one message is larger: four of the queue's segments. A loop that fell
    /// behind, or that shares its core with the thread that queues and so runs only once that thread waits, catches up in
    /// one system call and one wake-up of the far side, where each piece of a smaller write costs both again.
    /// </summary>
    public const int Limit = 4 * SendQueue.SegmentBytes;

    private readonly List<ArraySegment<byte>> _runs = [];
    private readonly List<Run> _messages = [];
    private readonly List<SendQueue.Arrays> _held = [];

    /// <summary>The runs of frames, in the order they go out.</summary>
    public IList<ArraySegment<byte>> Runs => _runs;

    public int Size { get; private set; }

    public int Count { get; private set; }

    /// <summary>
    /// What each frame carries, in order: its ID, its sub-ID and its content's length, none for a message without content.
    /// </summary>
    public IEnumerable<(int ID, int SubID, int? ContentLength)> Messages
    {
        get
        {
            foreach (var run in _messages)
            {
                for (int k = run.First, start = run.Start; k < run.First + run.Count; start = Math.Abs(run.Ends[k++]))
                {
                    var end = run.Ends[k];
                    var id = BinaryPrimitives.ReadInt32LittleEndian(run.Bytes.AsSpan(start));
                    var subId = BinaryPrimitives.ReadInt32LittleEndian(run.Bytes.AsSpan(start + 4));
                    yield return (id, subId, end < 0 ? null : end - start - Frame.HeaderSize);
                }
            }
        }
    }

    /// <summary>Adds the frames <paramref name="first"/> on of a segment, which begin at <paramref name="start"/>; each
    /// one's end in <paramref name="ends"/> is negative for a message without content.</summary>
    public void Add(byte[] bytes, int[] ends, int first, int count, int start)
    {
        var end = Math.Abs(ends[first + count - 1]);
        _runs.Add(new ArraySegment<byte>(bytes, start, end - start));
        _messages.Add(new Run(bytes, ends, first, count, start));
        (Size, Count) = (Size + end - start, Count + count);
    }

    /// <summary>How many frames, from the first, the first <paramref name="bytes"/> of the runs hold whole.</summary>
    public int WholeFrames(int bytes)
    {
        var whole = 0;
        foreach (var run in _messages)
        {
            var fitting = SendQueue.Fitting(run.Ends, run.First, run.Count, run.Start, bytes, atLeastOne: false);
            whole += fitting;
            if (fitting < run.Count)
                break;

            bytes -= Math.Abs(run.Ends[run.First + run.Count - 1]) - run.Start;
        }

        return whole;
    }

    /// <summary>
    /// Takes the first <paramref name="count"/> frames out of the batch, so that the next write begins with the frame after
    /// them. The arrays that the batch holds stay held.
    /// </summary>
    public void Drop(int count)
    {
        var (runs, left, bytes) = (0, count, 0);
        for (; runs < _messages.Count && left >= _messages[runs].Count; runs++)
            (left, bytes) = (left - _messages[runs].Count, bytes + _runs[runs].Count);

        _runs.RemoveRange(0, runs);
        _messages.RemoveRange(0, runs);
        if (left > 0)
        {
            // The first run keeps the frames after those written; its bytes now begin where the last written one ended.
            var run = _messages[0];
            var start = Math.Abs(run.Ends[run.First + left - 1]);
            bytes += start - run.Start;
            _messages[0] = run with { First = run.First + left, Count = run.Count - left, Start = start };
            _runs[0] = new ArraySegment<byte>(run.Bytes, start, _runs[0].Offset + _runs[0].Count - start);
        }

        (Size, Count) = (Size - bytes, Count - count);
    }

    /// <summary>Keeps a drained segment's arrays, which the runs may still point into, until the batch is released.</summary>
    public void Hold(SendQueue.Arrays arrays) => _held.Add(arrays);

    /// <summary>The drained arrays that the batch holds.</summary>
    public ReadOnlySpan<SendQueue.Arrays> Held => CollectionsMarshal.AsSpan(_held);

    /// <summary>Empties the batch; arrays it held are left to the collector unless released first.</summary>
    public void Clear()
    {
        _runs.Clear();
        _messages.Clear();
        _held.Clear();
        (Size, Count) = (0, 0);
    }

    private readonly record struct Run(byte[] Bytes, int[] Ends, int First, int Count, int Start);
}
