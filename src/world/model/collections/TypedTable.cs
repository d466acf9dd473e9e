namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
/// <param name="capacity">How many objects the table makes room for at its first arrival, so that a usual number never grows it.</param>
internal sealed class TypedTable<T>(int capacity = 0) where T : class
{
    private OrderedDictionary<Type, T>? _entries;

    public int Count => _entries?.Count ?? 0;

    public T this[int index] => (_entries ?? throw new ArgumentOutOfRangeException(nameof(index))).GetAt(index).Value;

    public bool HasExactly(Type type) => _entries?.ContainsKey(type) == true;

    public T? Find(Type type)
    {
        if (_entries is null)
            return null;

        if (_entries.TryGetValue(type, out var exact))
            return exact;

        foreach (var (_, candidate) in _entries)
        {
            if (type.IsInstanceOfType(candidate))
                return candidate;
        }

        return null;
    }

    public void Add(Type type, T value) => (_entries ??= new(capacity)).Add(type, value);

    public void Clear() => _entries?.Clear();
}
