using System.Collections.Concurrent;

namespace Tidewrack;

/// <summary>A bounded pool that any thread may use.</summary>
/// <param name="createFn">Makes an item when the pool is empty.</param>
/// <param name="returnFn">Resets each returned item, whether or not it is kept.</param>
/// <param name="maximumRetained">The most items kept; below 1, the number of processors.</param>
public sealed class DefaultObjectPool<T>(Func<T> createFn, Action<T>? returnFn, int maximumRetained) : IObjectPool<T>
    where T : class
{
    private readonly int _queueCapacity = (maximumRetained < 1 ? Environment.ProcessorCount : maximumRetained) - 1;
    private readonly ConcurrentQueue<T> _items = new();
    private int _queued;

    // One item is kept beside the queue, since most users borrow one at a time.
    private T? _fastItem;

    public T Get()
    {
        if (Interlocked.Exchange(ref _fastItem, null) is { } fast)
            return fast;

        if (!_items.TryDequeue(out var item))
            return createFn();

        Interlocked.Decrement(ref _queued);
        return item;
    }

    public IObjectPool<T>.UsingScope Get(out T val)
    {
        val = Get();
        return new IObjectPool<T>.UsingScope(this, val);
    }

    public void Return(T obj)
    {
        returnFn?.Invoke(obj);
        if (Interlocked.CompareExchange(ref _fastItem, obj, null) is null)
            return;

        if (Interlocked.Increment(ref _queued) <= _queueCapacity)
            _items.Enqueue(obj);
        else
            Interlocked.Decrement(ref _queued);
    }
}
