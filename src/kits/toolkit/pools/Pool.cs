namespace Common;

/// <summary>Reusable objects with a hook on every one handed out and on every one taken back; it keeps all it is given.</summary>
public sealed class Pool<T>(Action<T>? actionOnGet = null, Action<T>? actionOnRecycle = null)
    where T : class, new()
{
    private readonly Stack<T> _stack = [];
    private readonly Action<T>? _actionOnGet = actionOnGet;
    private readonly Action<T>? _actionOnRecycle = actionOnRecycle;

    /// <summary>How many elements the pool has made since it was created or last cleared.</summary>
    public int count { get; set; }

    public int inactiveCount => _stack.Count;

    public int activeCount => count - inactiveCount;

    public T Get()
    {
        if (!_stack.TryPop(out var element))
        {
            element = new T();
            count++;
        }

        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Takes an element back. Only the element on top is checked for a second recycling.</summary>
    public void Recycle(T element)
    {
        if (_stack.TryPeek(out var top) && ReferenceEquals(top, element))
            throw new InvalidOperationException("Internal error. Trying to destroy object that is already released to pool.");

        _actionOnRecycle?.Invoke(element);
        _stack.Push(element);
    }

    /// <summary>Forgets the kept elements; those still handed out are no longer counted.</summary>
    public void Clear()
    {
        _stack.Clear();
        count = 0;
    }
}
