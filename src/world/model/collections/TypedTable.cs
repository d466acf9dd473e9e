namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
/// <remarks>
/// The objects lie in one array, searched from the start: a table holds a handful. One that grows past that gains an index. An
/// object is nearly always kept under its own type, so the types lie in an array of their own only once one differs. A table is
/// a value, which its owner keeps in a field and never copies: an entity needs no object for it.
/// </remarks>
/// <param name="capacity">How many objects the table makes room for at its first arrival, so that a usual number never grows
/// it.</param>
internal struct TypedTable<T>(int capacity) where T : class
{
    private const int IndexedFrom = 8;

    private readonly int _capacity = capacity;

    // Null until the first arrival.
    private T[]? _values;

    // The type of each object, once one was added under another type than its own; until then null.
    private Type[]? _keys;
    private int _count;
    private Dictionary<Type, int>? _index;

    public readonly int Count => _count;

    public readonly T this[int index] =>
        (uint)index < (uint)_count ? _values![index] : throw new ArgumentOutOfRangeException(nameof(index));

    public readonly bool HasExactly(Type type) => IndexOf(type) >= 0;

    public readonly T? Find(Type type)
    {
        if (IndexOf(type) is >= 0 and var exact)
            return _values![exact];

        for (var i = 0; i < _count; i++)
        {
            if (type.IsInstanceOfType(_values![i]))
                return _values[i];
        }

        return null;
    }

    /// <exception cref="ArgumentException">The table holds an object under that type already.</exception>
    public void Add(Type type, T value)
    {
        if (HasExactly(type))
            throw new ArgumentException($"An item with the same key has already been added. Key: {type}", nameof(type));

        if (_count == (_values?.Length ?? 0))
        {
            var size = Math.Max(Math.Max(_capacity, 4), _count * 2);
            Array.Resize(ref _values, size);
            if (_keys is not null)
                Array.Resize(ref _keys, size);
        }

        if (_keys is null && type != value.GetType())
        {
            _keys = new Type[_values!.Length];
            for (var i = 0; i < _count; i++)
                _keys[i] = _values![i].GetType();
        }

        _values![_count] = value;
        _keys?[_count] = type;
        _index?.Add(type, _count);
        _count++;
        if (_index is null && _count > IndexedFrom)
        {
            _index = new(_count * 2);
            for (var i = 0; i < _count; i++)
                _index.Add(KeyAt(i), i);
        }
    }

    public void Clear()
    {
        if (_values is not null)
            Array.Clear(_values, 0, _count);
        _keys = null;
        _count = 0;
        _index = null;
    }

    private readonly Type KeyAt(int index) => _keys is { } keys ? keys[index] : _values![index].GetType();

    private readonly int IndexOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_index is not null)
            return _index.GetValueOrDefault(type, -1);

        for (var i = 0; i < _count; i++)
        {
            if (KeyAt(i) == type)
                return i;
        }

        return -1;
    }
}
