using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Stores a count and then the elements.</summary>
internal abstract class CollectionFormatter<TCollection> : RecordFormatter
    where TCollection : class, System.Collections.ICollection
{
    internal sealed override int MinimumSize => sizeof(int);

    protected abstract int MinimumElementSize { get; }

    internal sealed override void Write(ref RecordWriter writer, object? value)
    {
        if (value is not TCollection collection)
        {
            writer.WriteNullCollectionHeader();
            return;
        }

        writer.WriteCollectionHeader(collection.Count);
        WriteElements(ref writer, collection);
    }

    internal sealed override object? Read(ref MemoryPackReader reader, object? existing)
    {
        if (!reader.TryReadCollectionHeader(out var count))
            return null;

        // Before anything is allocated, since a damaged count could exhaust the memory.
        if (count < 0 || (long)count * MinimumElementSize > reader.Remaining)
            MemoryPackSerializationException.ThrowSequenceReachedEnd();

        return ReadElements(ref reader, count, existing as TCollection);
    }

    protected abstract void WriteElements(ref RecordWriter writer, TCollection collection);

    protected abstract TCollection ReadElements(ref MemoryPackReader reader, int count, TCollection? existing);
}

internal abstract class SequenceFormatter<TCollection, T> : CollectionFormatter<TCollection>
    where TCollection : class, System.Collections.ICollection, IEnumerable<T>
{
    private readonly ElementReader<T> _element = new(BinaryPack.FormatterOf(typeof(T)));

    protected sealed override int MinimumElementSize => _element.Formatter.MinimumSize;

    protected sealed override void WriteElements(ref RecordWriter writer, TCollection collection)
    {
        foreach (var element in (IEnumerable<T>)collection)
            _element.Formatter.Write(ref writer, element);
    }

    protected T ReadElement(ref MemoryPackReader reader) => _element.Read(ref reader);
}

internal sealed class ArrayFormatter<T> : SequenceFormatter<T[], T>
{
    protected override T[] ReadElements(ref MemoryPackReader reader, int count, T[]? existing)
    {
        // An empty array cannot change, so every record can share one.
        var array = count == 0 ? [] : new T[count];
        for (var i = 0; i < count; i++)
            array[i] = ReadElement(ref reader);

        return array;
    }
}

internal sealed class ListFormatter<T> : SequenceFormatter<List<T>, T>
{
    internal override bool FillsExisting => true;

    internal override bool CanFill(object? value) =>
        value is EmptyList<T> || (value is List<T> { Count: 0 } list && list.GetType() == typeof(List<T>));

    protected override List<T> ReadElements(ref MemoryPackReader reader, int count, List<T>? existing)
    {
        if (existing is EmptyList<T> empty)
        {
            if (count == 0)
                return empty;

            existing = null;
        }

        var list = existing ?? new(count);
        list.Clear();
        if (list.Capacity < count)
            list.Capacity = count;

        for (var i = 0; i < count; i++)
            list.Add(ReadElement(ref reader));

        return list;
    }
}

internal sealed class MapFormatter<TKey, TValue> : CollectionFormatter<Dictionary<TKey, TValue>>
    where TKey : notnull
{
    private readonly ElementReader<TKey> _key = new(BinaryPack.FormatterOf(typeof(TKey)));
    private readonly ElementReader<TValue> _value = new(BinaryPack.FormatterOf(typeof(TValue)));

    protected override int MinimumElementSize => _key.Formatter.MinimumSize + _value.Formatter.MinimumSize;

    internal override bool FillsExisting => true;

    internal override bool CanFill(object? value) =>
        value is EmptyMap<TKey, TValue>
        || (value is Dictionary<TKey, TValue> { Count: 0 } map && map.GetType() == typeof(Dictionary<TKey, TValue>)
            && ReferenceEquals(map.Comparer, EqualityComparer<TKey>.Default));

    internal ElementReader<TKey> Keys => _key;

    internal ElementReader<TValue> Values => _value;

    protected override void WriteElements(ref RecordWriter writer, Dictionary<TKey, TValue> collection)
    {
        foreach (var (key, value) in collection)
        {
            _key.Formatter.Write(ref writer, key);
            _value.Formatter.Write(ref writer, value);
        }
    }

    protected override Dictionary<TKey, TValue> ReadElements(
        ref MemoryPackReader reader, int count, Dictionary<TKey, TValue>? existing) => ReadMap(ref reader, count, existing);

    internal static MemoryPackSerializationException BadKey() =>
        new($"A map by {typeof(TKey).Name} holds a key that is null or there twice.");

    internal Dictionary<TKey, TValue> ReadMap(ref MemoryPackReader reader, int count, Dictionary<TKey, TValue>? existing)
    {
        if (existing is EmptyMap<TKey, TValue> empty)
        {
            if (count == 0)
                return empty;

            existing = null;
        }

        var map = existing ?? new(count);
        map.Clear();
        map.EnsureCapacity(count);
        for (var i = 0; i < count; i++)
        {
            var hasKey = _key.TryRead(ref reader, out var key);
            var value = _value.Read(ref reader);

            // Only damaged bytes give either, since a map written here has neither.
            if (!hasKey || !map.TryAdd(key!, value))
                throw BadKey();
        }

        return map;
    }
}

/// <summary>
/// Stores a map as <see cref="MapFormatter{TKey, TValue}"/> does, but reads one of a few entries into an array of them, in their
/// stored order, where a map of its own would take several times the memory. It writes either form, and reads into a map that a
/// record has already made.
/// </summary>
internal sealed class FewEntriesMapFormatter<TKey, TValue> : CollectionFormatter<System.Collections.ICollection>
    where TKey : notnull
{
    /// <summary>The most entries that are kept as an array; a look-up in more than that would want the map.</summary>
    internal const int MostEntries = 8;

    private readonly MapFormatter<TKey, TValue> _map =
        (MapFormatter<TKey, TValue>)BinaryPack.FormatterOf(typeof(Dictionary<TKey, TValue>));

    protected override int MinimumElementSize => _map.Keys.Formatter.MinimumSize + _map.Values.Formatter.MinimumSize;

    protected override void WriteElements(ref RecordWriter writer, System.Collections.ICollection collection)
    {
        if (collection is Dictionary<TKey, TValue> map)
        {
            foreach (var (key, value) in map)
                WriteEntry(ref writer, key, value);

            return;
        }

        foreach (var (key, value) in (KeyValuePair<TKey, TValue>[])collection)
            WriteEntry(ref writer, key, value);
    }

    protected override System.Collections.ICollection ReadElements(
        ref MemoryPackReader reader, int count, System.Collections.ICollection? existing)
    {
        if (existing is Dictionary<TKey, TValue> made and not EmptyMap<TKey, TValue>)
            return _map.ReadMap(ref reader, count, made);

        if (count > MostEntries)
            return _map.ReadMap(ref reader, count, existing: null);

        if (count == 0)
            return EmptyMap<TKey, TValue>.Instance;

        var entries = new KeyValuePair<TKey, TValue>[count];
        for (var i = 0; i < count; i++)
        {
            var hasKey = _map.Keys.TryRead(ref reader, out var key);
            var value = _map.Values.Read(ref reader);
            if (!hasKey || key is null || IndexOf(entries.AsSpan(0, i), key) >= 0)
                throw MapFormatter<TKey, TValue>.BadKey();

            entries[i] = new(key, value);
        }

        return entries;
    }

    private void WriteEntry(ref RecordWriter writer, TKey key, TValue value)
    {
        _map.Keys.Formatter.Write(ref writer, key);
        _map.Values.Formatter.Write(ref writer, value);
    }

    /// <summary>Where the key lies among the entries, or -1.</summary>
    internal static int IndexOf(ReadOnlySpan<KeyValuePair<TKey, TValue>> entries, TKey key)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            if (EqualityComparer<TKey>.Default.Equals(entries[i].Key, key))
                return i;
        }

        return -1;
    }
}

/// <summary>Reads the elements of one type: numbers and other raw values as they are, without a box for each.</summary>
internal readonly struct ElementReader<T>(RecordFormatter formatter)
{
    private readonly IValueReader<T>? _typed = formatter as IValueReader<T>;

    public RecordFormatter Formatter => formatter;

    public T Read(ref MemoryPackReader reader) =>
        _typed is { } typed ? typed.ReadValue(ref reader) : (T)formatter.Read(ref reader, existing: null)!;

    /// <summary>Reads an element that must not be null, which only damaged bytes give.</summary>
    public bool TryRead(ref MemoryPackReader reader, out T? value)
    {
        if (_typed is { } typed)
        {
            value = typed.ReadValue(ref reader);
            return true;
        }

        var read = formatter.Read(ref reader, existing: null);
        value = read is T element ? element : default;
        return read is T;
    }
}

/// <summary>
/// Stands for an empty map that a record has not made yet: the record gives it to be written, and reading gives it back for a map
/// that is still empty, and a new map otherwise. Nothing may change it.
/// </summary>
internal sealed class EmptyMap<TKey, TValue> : Dictionary<TKey, TValue>, ISharedEmpty
    where TKey : notnull
{
    public static readonly EmptyMap<TKey, TValue> Instance = new();

    private EmptyMap()
    {
    }
}

/// <summary>
/// The one empty list that the lists which their records only read share until they hold something: reading gives it back for a
/// list that is still empty, and a new list otherwise. Nothing may change it, and copies share it.
/// </summary>
internal sealed class EmptyList<T> : List<T>, ISharedEmpty, ISharedByCopies
{
    public static readonly EmptyList<T> Instance = new();

    private EmptyList()
    {
    }

    bool ISharedByCopies.TryShare() => true;
}

/// <summary>
/// An <see cref="EmptyMap{TKey, TValue}"/> or <see cref="EmptyList{T}"/>
/// of any type, which stands for an empty one of its base type.
/// </summary>
internal interface ISharedEmpty;
