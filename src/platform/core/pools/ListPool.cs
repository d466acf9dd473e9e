namespace Lumwick.Platform;

/// <summary>Scratch lists, pooled per thread. For arrays, use <see cref="System.Buffers.ArrayPool{T}"/>.</summary>
public static class ListPool<T>
{
    [ThreadStatic]
    private static ObjectPool<List<T>>? _pool;

    private static ObjectPool<List<T>> Pool => _pool ??= new(static () => [], static list => list.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> list) => Pool.Release(list);

    /// <summary>Lends an empty list until the lease is disposed.</summary>
    public static Lease Rent(out List<T> list) => new(list = Get());

    public readonly struct Lease(List<T> list) : IDisposable
    {
        public void Dispose() => Release(list);
    }
}
