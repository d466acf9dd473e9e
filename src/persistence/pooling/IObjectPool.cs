namespace Tidewrack;

/// <summary>Lends out reusable objects.</summary>
public interface IObjectPool<T>
    where T : class
{
    T Get();

    /// <summary>Takes an item that goes back to the pool when the scope is disposed.</summary>
    UsingScope Get(out T val);

    void Return(T obj);

    /// <summary>Holds a borrowed item and returns it once.</summary>
    struct UsingScope(IObjectPool<T> pool, T? value) : IDisposable
    {
        private readonly IObjectPool<T> _pool = pool ?? throw new ArgumentNullException(nameof(pool));

        public T? Value { readonly get; set; } = value;

        public void Dispose()
        {
            if (Value is not { } borrowed)
                return;

            Value = null;
            _pool.Return(borrowed);
        }
    }
}
