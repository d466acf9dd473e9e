using System.Collections;

namespace SaveFS;

/// <summary>Where a new element goes among those of the same order.</summary>
internal enum SortedListPolicy
{
    AsIs = 0,
    OnFirst = 1,
    OnLast = 2,
}

/// <summary>A list kept in ascending order, in which several elements may have the same order.</summary>
internal sealed class SortedList<T>(IComparer<T>? comparer = null) : IReadOnlyList<T>
{
    private readonly List<T> _list = [];
    private readonly IComparer<T> _comparer = comparer ?? Comparer<T>.Default;

    public SortedList(IEnumerable<T> source, IComparer<T>? comparer)
        : this(comparer)
    {
        foreach (var item in source)
            Add(item);
    }

    public SortedListPolicy InsertPolicyOnSameOrder { get; set; }

    public int Count => _list.Count;

    public int Capacity
    {
        get => _list.Capacity;
        set => _list.Capacity = value;
    }

    public T this[int index] => _list[index];

    public void Add(T item)
    {
        // Elements mostly come in their order, and one that goes last needs no search.
        if (GoesLast(item))
        {
            _list.Add(item);
            return;
        }

        var index = IndexOf(item, exactMatch: false);
        if (index < 0)
            index = ~index;
        else if (InsertPolicyOnSameOrder == SortedListPolicy.OnFirst)
            index = EndOfRun(item, index, -1);
        else if (InsertPolicyOnSameOrder == SortedListPolicy.OnLast)
            index = EndOfRun(item, index, 1) + 1;

        _list.Insert(index, item);
    }

    /// <summary>
    /// Finds an element of the same order, or with <paramref name="exactMatch"/> an equal one (-1 when there is none).
    /// When the order itself is absent the result is the complement of the place where it would go.
    /// </summary>
    public int IndexOf(T item, bool exactMatch = true)
    {
        var hit = _list.BinarySearch(item, _comparer);
        return exactMatch && hit >= 0 ? GetActualIndex(item, hit) : hit;
    }

    /// <summary>Whether an element of the same order is present, equal or not.</summary>
    public bool Contains(T item) => IndexOf(item, exactMatch: false) >= 0;

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index >= 0)
            RemoveAt(index);

        return index >= 0;
    }

    public void RemoveAt(int index) => _list.RemoveAt(index);

    public void Clear() => _list.Clear();

    /// <summary>Overwrites an element in place. The caller answers for the order.</summary>
    public void DangerouslySetIndex(int index, T item) => _list[index] = item;

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool GoesLast(T item)
    {
        if (_list.Count == 0)
            return true;

        var order = _comparer.Compare(_list[^1], item);
        return order < 0 || (order == 0 && InsertPolicyOnSameOrder == SortedListPolicy.OnLast);
    }

    private int GetActualIndex(T item, int hit)
    {
        var before = hit > 0 ? _list.LastIndexOf(item, hit - 1, hit - EndOfRun(item, hit, -1)) : -1;
        return before >= 0 ? before : _list.IndexOf(item, hit, EndOfRun(item, hit, 1) - hit + 1);
    }

    private int EndOfRun(T item, int index, int direction)
    {
        while ((uint)(index + direction) < Count && _comparer.Compare(_list[index + direction], item) == 0)
            index += direction;

        return index;
    }
}
