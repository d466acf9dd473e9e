namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
/// <remarks>
/// The objects lie in one array, searched from the start: a table holds a handful. One that grows past that gains an index.
/// </remarks>
/// <param name="capacity">How many objects the table makes room for at its first arrival, so that a usual number never grows
/// it.</param>
internal sealed class TypedTable<T>(int capacity = 0) where T : class
{
    private const int IndexedFrom = 8;

    private Entry[] _entries = [];
    private int _count;
    private Dictionary<Type, int>? _index;

    public int Count => _count;

    public T this[int index] =>
        (uint)index < (uint)_count ? _entries[index].Value : throw new ArgumentOutOfRangeException(nameof(index));

    public bool HasExactly(Type type) => IndexOf(type) >= 0;

    public T? Find(Type type)
    {
        if (IndexOf(type) is >= 0 and var exact)
            return _entries[exact].Value;

        for (var i = 0; i < _count; i++)
        {
            if (type.IsInstanceOfType(_entries[i].Value))
                return _entries[i].Value;
        }

        return null;
    }

    /// <exception cref="ArgumentException">The table holds an object under that type already.</exception>
    public void Add(Type type, T value)
    {
        if (HasExactly(type))
            throw new ArgumentException($"An item with the same key has already been added. Key: {type}", nameof(type));

        if (_count == _entries.Length)
            Array.Resize(ref _entries, Math.Max(Math.Max(capacity, 4), _count * 2));

        _entries[_count] = new(type, value);
        _index?.Add(type, _count);
        _count++;
        if (_index is null && _count > IndexedFrom)
        {
            _index = new(_count * 2);
            for (var i = 0; i < _count; i++)
                _index.Add(_entries[i].Type, i);
        }
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _index = null;
    }

    private int IndexOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_index is not null)
            return _index.GetValueOrDefault(type, -1);

        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Type == type)
                return i;
        }

        return -1;
    }

    private readonly record struct Entry(Type Type, T Value);
}
