/*
 * Keeps one bucket per distinct length, sorted by length, with positions in the order they were
 * added. Remove looks only in the bucket of the length it is given, so that must be the length
 * passed to Add. Each bucket borrows its list from the pool until it empties or Clear runs.
 */
namespace SaveFS;

/// <summary>The positions of free places, indexed by their length so that a request finds its best fit.</summary>
internal sealed class LengthIndex(IObjectPool<List<int>> listPool)
{
    private readonly SortedList<FragmentData> _buckets = new(IndexComparer.Default);

    public void Add(int length, int position)
    {
        var index = Search(length);
        var positions = index >= 0 ? _buckets[index].positions : listPool.Get();
        positions.Add(position);
        if (index < 0)
            _buckets.Add(new FragmentData(length, positions));
    }

    public bool Remove(int length, int position)
    {
        var index = Search(length);
        if (index < 0)
            return false;

        var positions = _buckets[index].positions;
        var at = positions.LastIndexOf(position);
        if (at < 0)
            return false;

        positions.RemoveAt(at);
        // An empty bucket must go, as TryFindBestFit reads the last position of the bucket it
        // lands on.
        if (positions.Count == 0)
        {
            _buckets.RemoveAt(index);
            listPool.Return(positions);
        }

        return true;
    }

    /// <summary>Finds the shortest place that is long enough; among equals, the one added last.</summary>
    public bool TryFindBestFit(int length, out int position)
    {
        var index = Search(length);
        // A miss gives the complement of the next longer bucket's index: with lengths 4 and 8, a
        // request for 5 gives -2, so index 1.
        index = index < 0 ? ~index : index;
        position = index < _buckets.Count ? _buckets[index].positions[^1] : -1;
        return position >= 0;
    }

    public void Clear()
    {
        foreach (var bucket in _buckets)
            listPool.Return(bucket.positions);

        _buckets.Clear();
    }

    /// <summary>
    /// The comparer reads only the length, so the probe needs no list.
    /// </summary>
    private int Search(int length) => _buckets.IndexOf(default(FragmentData) with { length = length }, exactMatch: false);

    private readonly record struct FragmentData(int length, List<int> positions);

    private sealed class IndexComparer : IComparer<FragmentData>
    {
        public static readonly IndexComparer Default = new();

        /// <summary>
        /// The difference cannot overflow while lengths are not negative.
        /// </summary>
        public int Compare(FragmentData x, FragmentData y) => x.length - y.length;
    }
}
