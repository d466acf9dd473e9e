namespace Lumwick.Orvu.SimWorld;

/// <summary>At most one object a type, in order of arrival. A look-up by a base type finds an object of a derived one.</summary>
/// <remarks>
/// The objects lie in one array, searched from the start: a table holds a handful, and makes room for four at its first arrival,
/// so that a usual number never grows it. One that grows past that gains an index. An object is nearly always kept under its own
/// type, so the types lie in an array of their own only once one differs, until the index takes their place. A table is a
/// value, which its owner keeps in a field and never copies: an entity needs no object for it.
/// </remarks>
internal struct TypedTable<T> where T : class
{
    private const int FirstRoom = 4;
    private const int IndexedFrom = 8;

    // Null until the first arrival.
    private T[]? _values;

    // Null while every object is kept under its own type; then the type of each, and past a handful, the index of the types.
    private object? _keys;
    private int _count;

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
            var size = Math.Max(FirstRoom, _count * 2);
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
            for (var i = 0; i < _count; i++)
                keys[i] = _values![i].GetType();

            _keys = keys;
        }

        _values![_count] = value;
        switch (_keys)
        {
            case Type[] keys:
                keys[_count] = type;
                break;
            case Dictionary<Type, int> index:
                index.Add(type, _count);
                break;
        }

        _count++;
        if (_keys is not Dictionary<Type, int> && _count > IndexedFrom)
        {
            var index = new Dictionary<Type, int>(_count * 2);
            for (var i = 0; i < _count; i++)
                index.Add(KeyAt(i), i);

            _keys = index;
        }
    }

    public void Clear()
    {
        if (_values is not null)
            Array.Clear(_values, 0, _count);
        _keys = null;
        _count = 0;
    }

    private readonly Type KeyAt(int index) => _keys is Type[] keys ? keys[index] : _values![index].GetType();

    private readonly int IndexOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_keys is Dictionary<Type, int> index)
            return index.GetValueOrDefault(type, -1);

        for (var i = 0; i < _count; i++)
        {
            if (KeyAt(i) == type)
                return i;
        }

        return -1;
    }
}
