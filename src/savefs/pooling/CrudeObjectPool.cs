using System.Runtime.CompilerServices;

namespace SaveFS;

/// <summary>A pool that hands out the object returned last, and lets go of those that exceed its capacity.</summary>
internal sealed class CrudeObjectPool<T>(
    Func<T> onCreate, int maxCapacity, Action<T>? onGet = null, Action<T>? onReturn = null, Action<T>? onDispose = null)
    : IObjectPool<T>
{
    private readonly Func<T> _onCreate = onCreate ?? throw new NullReferenceException(nameof(onCreate));
    private readonly List<T> _list = [];
    private int _maxCapacity = maxCapacity;

    public int MaxCapacity
    {
        get => _maxCapacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _maxCapacity = value;
            while (_list.Count > value)
            {
                var surplus = TakeLast();
                onDispose?.Invoke(surplus);
            }
        }
    }

    public bool HasItem => _list.Count > 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get()
    {
        var item = HasItem ? TakeLast() : _onCreate();
        ArgumentNullException.ThrowIfNull(item);
        onGet?.Invoke(item);
        return item;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Return(T obj)
    {
        onReturn?.Invoke(obj);
        if (_list.Count < _maxCapacity)
            _list.Add(obj);
        else
            onDispose?.Invoke(obj);
    }

    public void Clear()
    {
        if (onDispose is not null)
            _list.ForEach(onDispose);

        _list.Clear();
    }

    private T TakeLast()
    {
        var item = _list[^1];
        _list.RemoveAt(_list.Count - 1);
        return item;
    }
}
