namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
internal sealed class TypedTable<T> where T : class
{
    private readonly OrderedDictionary<Type, T> _entries = [];

    public int Count => _entries.Count;

    public T this[int index] => _entries.GetAt(index).Value;

    public bool HasExactly(Type type) => _entries.ContainsKey(type);

    public T? Find(Type type)
    {
        if (_entries.TryGetValue(type, out var exact))
            return exact;

        foreach (var (_, candidate) in _entries)
        {
            if (type.IsInstanceOfType(candidate))
                return candidate;
        }

        return null;
    }

    public void Add(Type type, T value) => _entries.Add(type, value);

    public void Clear() => _entries.Clear();
}
