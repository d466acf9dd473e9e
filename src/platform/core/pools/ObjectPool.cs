namespace Lumwick.Platform;

/// <summary>Keeps released objects for reuse. Not thread-safe.</summary>
/// <param name="create">Makes an object when none is kept.</param>
/// <param name="reset">Runs on every released object.</param>
/// <param name="maxKept">Objects released beyond this many are left to the collector.</param>
public sealed class ObjectPool<T>(Func<T> create, Action<T>? reset = null, int maxKept = 1024) where T : class
{
    private readonly Stack<T> _kept = [];

    public int Count => _kept.Count;

    public T Get() => _kept.TryPop(out var item) ? item : create();

    public void Release(T item)
    {
        reset?.Invoke(item);
        if (_kept.Count < maxKept)
            _kept.Push(item);
    }

    public void Clear() => _kept.Clear();
}
