using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>One way to pick items from a list. An empty or missing list gives the default value.</summary>
public interface IItemFromListRandomAlgorithm<T>
{
    /// <summary>Whether <see cref="Init"/> is needed before the next pick.</summary>
    bool CheckInit();

    void Init(List<T>? items);

    T? GetValue();
}

/// <summary>Picks any item of the list as it was at the start.</summary>
public sealed class SimpleItemFromListAlgorithm<T> : IItemFromListRandomAlgorithm<T>
{
    private List<T>? _items;

    public bool CheckInit() => _items is null;

    public void Init(List<T>? items) => _items = [.. items ?? []];

    public T? GetValue() => _items switch
    {
        null or [] => default,
        [var only] => only,
        _ => _items[SharedRandom.Range(0, _items.Count)],
    };
}

/// <summary>Deals the items in shuffled rounds. With three or more, no round starts with the item that ended the last.</summary>
public sealed class ExclusiveItemFromListAlgorithm<T> : IItemFromListRandomAlgorithm<T>
{
    private readonly List<T> _items = [];
    private bool _hasLastItem;
    private T? _lastItem;

    public bool CheckInit() => _items.Count == 0;

    public void Init(List<T>? items)
    {
        _items.Clear();
        if (items is not { Count: > 0 })
            return;

        _items.AddRange(items);
        Shuffle(_items);
    }

    public T? GetValue()
    {
        if (_items.Count == 0)
            return default;

        (_lastItem, _hasLastItem) = (_items[^1], true);
        _items.RemoveAt(_items.Count - 1);
        return _lastItem;
    }

    private void Shuffle(List<T> data)
    {
        var last = data.Count - 1;
        for (var i = 0; i < last; i++)
            Swap(i, SharedRandom.Range(i, data.Count));

        if (_hasLastItem && EqualityComparer<T>.Default.Equals(data[last], _lastItem))
        {
            Swap(last, data.Count / 2);
            (_lastItem, _hasLastItem) = (default, false);
        }

        void Swap(int a, int b) => (data[a], data[b]) = (data[b], data[a]);
    }
}

/// <summary>Picks the items of the live list in order, over and over.</summary>
public class OrderItemFromListAlgorithm<T> : IItemFromListRandomAlgorithm<T>
{
    private int _index;

    protected List<T> Items { get; private set; } = [];

    public bool CheckInit() => _index >= Items.Count;

    public void Init(List<T>? items) => (Items, _index) = (items ?? [], 0);

    public T? GetValue() => Items.Count == 0 ? default : GetValue(_index++);

    protected virtual T GetValue(int index) => Items[index];
}

/// <summary>Picks the items of the live list from the last to the first, over and over.</summary>
public sealed class ReverseOrderItemFromListAlgorithm<T> : OrderItemFromListAlgorithm<T>
{
    protected override T GetValue(int index) => Items[Items.Count - 1 - index];
}
