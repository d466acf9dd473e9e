namespace Lumwick.Platform;

/// <summary>Something that a step looks at only when it has been noted as changed.</summary>
internal interface INoted
{
    /// <summary>Sorts them in the order in which they were made, which is the order of a pass over all of them.</summary>
    int Order { get; }

    bool IsNoted { get; set; }
}

/// <summary>What changed since the last step, each once, handed over in the order in which it was made.</summary>
internal sealed class Notes<T>
    where T : class, INoted
{
    private static readonly Comparison<T> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private List<T> _gathering = [];
    private List<T> _taken = [];

    public void Note(T item)
    {
        if (item.IsNoted)
            return;

        item.IsNoted = true;
        _gathering.Add(item);
    }

    /// <summary>What has been noted, valid until the next call. Notes made from now on wait for that call.</summary>
    public List<T> Take()
    {
        (_taken, _gathering) = (_gathering, _taken);
        _gathering.Clear();
        _taken.Sort(ByOrder);
        foreach (var item in _taken)
            item.IsNoted = false;

        return _taken;
    }
}
