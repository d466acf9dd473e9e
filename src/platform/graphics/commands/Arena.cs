namespace Lumwick.Platform;

/// <summary>A pool whose objects are taken one by one and come back all together.</summary>
internal sealed class Arena<T>(Func<T> create, Action<T> reset)
{
    private readonly List<T> _items = [];

    /// <summary>How many are out. Note it, and later pass it to <see cref="ReleaseFrom"/>.</summary>
    public int Taken { get; private set; }

    public T Take()
    {
        if (Taken == _items.Count)
        {
            _items.Add(create());
        }

        return _items[Taken++];
    }

    public void ReleaseFrom(int mark)
    {
        while (Taken > mark)
        {
            reset(_items[--Taken]);
        }
    }
}
