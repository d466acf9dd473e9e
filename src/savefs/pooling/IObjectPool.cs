namespace SaveFS;

/// <summary>Keeps a limited number of objects for reuse.</summary>
internal interface IObjectPool<T>
{
    int MaxCapacity { get; set; }

    bool HasItem { get; }

    T Get();

    void Return(T obj);

    void Clear();
}
