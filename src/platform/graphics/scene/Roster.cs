using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The enabled components of one kind, in the order of enabling. Joining and leaving take constant time.</summary>
internal sealed class Roster<T>
    where T : SceneBehaviour
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _places = [];
    private bool _hasGaps;

    /// <summary>Valid until a component is enabled or disabled.</summary>
    public ReadOnlySpan<T> Items
    {
        get
        {
            CloseGaps();
            return CollectionsMarshal.AsSpan(_items);
        }
    }

    public void Add(T item)
    {
        Graphics.Wake();
        _places[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (_places.Remove(item, out var place))
        {
            (_items[place], _hasGaps) = (null!, true);
        }
    }

    private void CloseGaps()
    {
        if (!_hasGaps)
        {
            return;
        }

        _hasGaps = false;
        var firstGap = _items.IndexOf(null!);
        _items.RemoveAll(static item => item is null);
        for (var i = firstGap; i < _items.Count; i++)
        {
            _places[_items[i]] = i;
        }
    }
}
