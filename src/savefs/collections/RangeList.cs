using System.Collections;

namespace SaveFS;

/// <summary>A set of positions kept as ascending runs that neither overlap nor touch.</summary>
internal sealed class RangeList : IReadOnlyList<SimpleRange>
{
    private readonly SortedList<SimpleRange> _ranges = new(RangeComparer.Default);
    private Action<int, int>? _onRangeDestruct;
    private Action<int, int>? _onRangeRebuild;

    public enum AddResult
    {
        Created = 0,
        Merged = 1,
        AlreadyMerged = 2,
    }

    public enum RemoveResult
    {
        NoChange = 0,
        Removed = 1,
        Shrinked = 2,
        Splited = 3,
    }

    public int Count => _ranges.Count;

    public SimpleRange this[int index] => _ranges[index];

    /// <summary>Sets who hears the start and length of each run that leaves the list, and of each that enters it.</summary>
    public void SetCallbacks(Action<int, int>? onRangeDestruct, Action<int, int>? onRangeRebuild) =>
        (_onRangeDestruct, _onRangeRebuild) = (onRangeDestruct, onRangeRebuild);

    public AddResult AddRange(int start, int length)
    {
        var outerBoundary = int.MaxValue;
        return AddRange(start, length, ref outerBoundary);
    }

    /// <summary>
    /// Adds a run unless it overlaps one. A run that reaches the boundary is not kept: the boundary moves down.
    /// </summary>
    public AddResult AddRange(int start, int length, ref int outerBoundary)
    {
        var previous = LastStartingBy(start);
        var next = previous + 1;
        var end = start + length;
        if ((previous >= 0 && this[previous].End > start) || (next < Count && this[next].start < end))
            return AddResult.AlreadyMerged;

        var joinsPrevious = previous >= 0 && this[previous].End == start;
        var joinsNext = next < Count && this[next].start == end;
        start = joinsPrevious ? this[previous].start : start;
        end = joinsNext ? this[next].End : end;
        if (end > outerBoundary)
            throw new InvalidOperationException($"the range: {start}~{end} is outside the boundary");

        if (joinsPrevious)
            Destruct(previous);

        if (joinsNext)
            Destruct(joinsPrevious ? previous : next);

        if (end == outerBoundary)
        {
            outerBoundary = start;
            return AddResult.Merged;
        }

        Rebuild(start, end);
        return joinsPrevious || joinsNext ? AddResult.Merged : AddResult.Created;
    }

    /// <summary>Takes positions out of the one run that covers <paramref name="start"/>.</summary>
    public RemoveResult RemoveRange(int start, int length)
    {
        var index = LastStartingBy(start);
        var end = start + length;
        if (index + 1 < Count && end >= this[index + 1].start)
            throw new NotSupportedException("cross range remove is not supported");

        if (index < 0 || start >= this[index].End)
            return RemoveResult.NoChange;

        var run = this[index];
        var keepsHead = start > run.start;
        var keepsTail = end < run.End;
        Destruct(index);
        if (keepsHead)
            Rebuild(run.start, start);

        if (keepsTail)
            Rebuild(end, run.End);

        return (keepsHead, keepsTail) switch
        {
            (true, true) => RemoveResult.Splited,
            (false, false) => RemoveResult.Removed,
            _ => RemoveResult.Shrinked,
        };
    }

    public bool IsInRange(int x) => LastStartingBy(x) is >= 0 and var index && x < this[index].End;

    /// <summary>The index of the run that begins at <paramref name="start"/>, or the complement of where it would go.</summary>
    public int IndexOf(int start) => _ranges.IndexOf(new SimpleRange(start, 0), exactMatch: false);

    /// <summary>Removes all runs without telling the callbacks.</summary>
    public void Clear() => _ranges.Clear();

    public void TrimExcess(int capacity) => _ranges.Capacity = Math.Min(_ranges.Capacity, capacity);

    public List<SimpleRange>.Enumerator GetEnumerator() => _ranges.GetEnumerator();

    IEnumerator<SimpleRange> IEnumerable<SimpleRange>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int LastStartingBy(int position)
    {
        var index = IndexOf(position);
        return index >= 0 ? index : ~index - 1;
    }

    private void Destruct(int index)
    {
        var (start, length) = this[index];
        _ranges.RemoveAt(index);
        _onRangeDestruct?.Invoke(start, length);
    }

    private void Rebuild(int start, int end)
    {
        _ranges.Add(new SimpleRange(start, end - start));
        _onRangeRebuild?.Invoke(start, end - start);
    }

    private sealed class RangeComparer : IComparer<SimpleRange>
    {
        public static readonly RangeComparer Default = new();

        public int Compare(SimpleRange x, SimpleRange y) => x.start - y.start;
    }
}
