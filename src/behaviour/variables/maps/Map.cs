using System.Collections;
using System.Collections.ObjectModel;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A map's keys and values, for code that does not know their types.</summary>
public interface IMap
{
    ICollection Keys { get; }

    ICollection Values { get; }
}

/// <summary>A small dictionary that keeps its insertion order and is stored as a list of keys and a list of values.</summary>
public class Map<TKey, TValue>
    : IDictionary<TKey, TValue>, IReadOnlyList<Map<TKey, TValue>.MapEntry>, IMap, ICollection
{
    [Authored]
    private List<TKey> _keyList = [];

    [Authored]
    private List<TValue> _valList = [];

    private ushort _version;

    public Map()
    {
    }

    public Map(IDictionary<TKey, TValue> collection) => AddRange(collection);

    public int Count => _keyList.Count;

    /// <summary>A live view of the keys.</summary>
    public ReadOnlyCollection<TKey> Keys => _keyList.AsReadOnly();

    /// <summary>A live view of the values.</summary>
    public ReadOnlyCollection<TValue> Values => _valList.AsReadOnly();

    public bool IsReadOnly => false;

    public bool IsSynchronized => false;

    public object SyncRoot => null!;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    ICollection IMap.Keys => Keys;

    ICollection IMap.Values => Values;

    public MapEntry this[int index] => index >= 0 && index < Count
        ? new MapEntry(_keyList[index], GetValue(index))
        : throw new IndexOutOfRangeException($"{nameof(index)}: {index}, size: {Count}");

    /// <summary>A missing key reads as the default. Setting one appends it, and running enumerations carry on.</summary>
    public TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : default!;
        set
        {
            AlignLists();
            var index = _keyList.IndexOf(key);
            if (index >= 0)
            {
                _valList[index] = value;
                return;
            }

            _keyList.Add(key);
            _valList.Add(value);
        }
    }

    /// <summary>The value at a position, or the default where stored data has a key without a value.</summary>
    public TValue GetValue(int index) => index < _valList.Count ? _valList[index] : default!;

    public bool ContainsKey(TKey key) => _keyList.Contains(key);

    public bool Contains(KeyValuePair<TKey, TValue> item) =>
        TryGetValue(item.Key, out var value) && EqualityComparer<TValue>.Default.Equals(value, item.Value);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var index = _keyList.IndexOf(key);
        value = index >= 0 ? GetValue(index) : default;
        return index >= 0;
    }

    public void Add(TKey key, TValue value)
    {
        if (ContainsKey(key))
            throw new ArgumentException($"key: {key} already exists.");

        ArgumentNullException.ThrowIfNull(key);
        AlignLists();
        _keyList.Add(key);
        _valList.Add(value);
        _version++;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void AddRange(IDictionary<TKey, TValue> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        foreach (var pair in collection)
            Add(pair);
    }

    public bool Remove(TKey key)
    {
        var index = _keyList.IndexOf(key);
        if (index < 0)
            return false;

        AlignLists();
        _keyList.RemoveAt(index);
        _valList.RemoveAt(index);
        _version++;
        return true;
    }

    public bool Remove(KeyValuePair<TKey, TValue> item) => Contains(item) && Remove(item.Key);

    public void Clear()
    {
        _keyList.Clear();
        _valList.Clear();
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (arrayIndex < 0 || arrayIndex > array.Length)
            throw new IndexOutOfRangeException(nameof(arrayIndex));

        if (array.Length - arrayIndex < Count)
            throw new ArgumentException("array size is too small");

        for (var i = 0; i < Count; i++)
            array[arrayIndex + i] = new(_keyList[i], GetValue(i));
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>
    /// Copies the entries as the untyped enumeration gives them: into an array of pairs, of entries, or of objects.
    /// </summary>
    void ICollection.CopyTo(Array array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array is KeyValuePair<TKey, TValue>[] pairs)
        {
            CopyTo(pairs, index);
            return;
        }

        if (array.Rank != 1 || array.GetLowerBound(0) != 0)
            throw new ArgumentException("A map copies into a one-dimensional array that starts at 0.", nameof(array));

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (array.Length - index < Count)
        {
            throw new ArgumentException($"The array has room for {array.Length - index} entries after {index}, not {Count}.",
                nameof(array));
        }

        var element = array.GetType().GetElementType()!;
        if (!element.IsAssignableFrom(typeof(MapEntry)))
            throw new ArgumentException($"An array of {element.Name} cannot hold the map's entries.", nameof(array));

        for (var i = 0; i < Count; i++)
            array.SetValue(this[i], index + i);
    }

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator<MapEntry> IEnumerable<MapEntry>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Starts over with lists of its own: a map that is being loaded shares those of its field's default.</summary>
    private protected void Detach() => (_keyList, _valList) = ([], []);

    // Stored lists may differ in length, and a change made to both would then pair a value with the wrong key.
    private void AlignLists()
    {
        while (_valList.Count < Count)
            _valList.Add(default!);

        CollectionsMarshal.SetCount(_valList, Count);
    }

    /// <summary>A key with its value.</summary>
    public readonly struct MapEntry(TKey key, TValue value)
    {
        public TKey Key => key;

        public TValue Value => value;

        /// <summary>Entries take no part in the searches of authoring tools.</summary>
        public bool IsMatch(string searchString) => false;
    }

    /// <summary>Walks a map in order, and fails once an entry has been added or removed through Add or Remove.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>, IEnumerator<MapEntry>
    {
        private readonly Map<TKey, TValue> _map;
        private readonly ushort _version;
        private int _index;
        private int _curIndex;

        public Enumerator(Map<TKey, TValue> map)
        {
            map.AlignLists();
            _map = map;
            _version = map._version;
        }

        public readonly KeyValuePair<TKey, TValue> Current => new(_map._keyList[_curIndex], _map._valList[_curIndex]);

        readonly MapEntry IEnumerator<MapEntry>.Current => Entry;

        readonly object IEnumerator.Current => Entry;

        private readonly MapEntry Entry => new(Current.Key, Current.Value);

        public bool MoveNext()
        {
            if (_version != _map._version)
                throw new InvalidOperationException("cannot enumerate, this Map is already changed.");

            _curIndex = _index++;
            return _curIndex < _map.Count;
        }

        public void Reset() => _index = _curIndex = 0;

        public readonly void Dispose()
        {
        }
    }
}
