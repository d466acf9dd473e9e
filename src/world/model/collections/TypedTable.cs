namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
/// <remarks>
/// The objects lie in one array, searched from the start: a table holds a handful, and makes room for four at its first arrival,
/// so that a usual number never grows it. One that grows past that gains an index. An object is nearly always kept under its own
/// type, so the types lie in an array of their own only once one differs, until the index takes their place. A table is a
/// value, which its owner keeps in a field and never copies: an entity needs no object for it. The objects fill the array from
/// the start, so the first empty place ends them and no count takes room beside them.
/// </remarks>
internal struct TypedTable<T> where T : class
{
    private const int FirstRoom = 4;
    private const int IndexedFrom = 8;

    // Null until the first arrival; then the objects, followed by empty places.
    private T[]? _values;

    // Null while every object is kept under its own type; then the type of each, and past a handful, the index of the types.
    private object? _keys;

    public readonly int Count => _keys is Dictionary<Type, int> index ? index.Count : CountOf(_values);

    public readonly T this[int index] => At(index) ?? throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The object at that place, or null past the last one.</summary>
    public readonly T? At(int index) => _values is { } values && (uint)index < (uint)values.Length ? values[index] : null;

    public readonly bool HasExactly(Type type) => IndexOf(type) >= 0;

    public readonly T? Find(Type type)
    {
        if (IndexOf(type) is >= 0 and var exact)
            return _values![exact];

        foreach (var value in _values ?? [])
        {
            if (value is null)
                break;

            if (type.IsInstanceOfType(value))
                return value;
        }

        return null;
    }

    /// <exception cref="ArgumentException">The table holds an object under that type already.</exception>
    public void Add(Type type, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (HasExactly(type))
            throw new ArgumentException($"An item with the same key has already been added. Key: {type}", nameof(type));

        var count = Count;
        if (count == (_values?.Length ?? 0))
        {
            var size = Math.Max(FirstRoom, count * 2);
            Array.Resize(ref _values, size);
            if (_keys is Type[] grown)
            {
                Array.Resize(ref grown, size);
                _keys = grown;
            }
        }

        if (_keys is null && type != value.GetType())
        {
            var keys = new Type[_values!.Length];
            for (var i = 0; i < count; i++)
                keys[i] = _values![i].GetType();

            _keys = keys;
        }

        _values![count] = value;
        switch (_keys)
        {
            case Type[] keys:
                keys[count] = type;
                break;
            case Dictionary<Type, int> index:
                index.Add(type, count);
                break;
        }

        count++;
        if (_keys is not Dictionary<Type, int> && count > IndexedFrom)
        {
            var index = new Dictionary<Type, int>(count * 2);
            for (var i = 0; i < count; i++)
                index.Add(KeyAt(i), i);

            _keys = index;
        }
    }

    public void Clear()
    {
        if (_values is not null)
            Array.Clear(_values, 0, Count);
        _keys = null;
    }

    private static int CountOf(T[]? values)
    {
        if (values is null)
            return 0;

        var count = 0;
        while (count < values.Length && values[count] is not null)
            count++;

        return count;
    }

    private readonly Type KeyAt(int index) => _keys is Type[] keys ? keys[index] : _values![index].GetType();

    private readonly int IndexOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_keys is Dictionary<Type, int> index)
            return index.GetValueOrDefault(type, -1);

        var values = _values ?? [];
        for (var i = 0; i < values.Length && values[i] is not null; i++)
        {
            if (KeyAt(i) == type)
                return i;
        }

        return -1;
    }
}
