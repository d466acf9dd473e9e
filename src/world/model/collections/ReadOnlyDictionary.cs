/*
 * Wraps dictionaries in small structs that expose reading only. Both hold a reference to the
 * caller's map, so later changes to it show through. The first offers full lookup, the second only
 * enumeration.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A view of a live map that copies nothing and is walked without allocating. The default value is empty.</summary>
public readonly struct ReadOnlyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? map) : IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>
    /// One shared instance for each pair of type arguments; it must stay empty, since every default
    /// view reads it.
    /// </summary>
    private static readonly Dictionary<TKey, TValue> Empty = [];

    public int Count => Map.Count;

    public Dictionary<TKey, TValue>.KeyCollection Keys => Map.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => Map.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    /// <summary>
    /// A default struct has a null map, so the members go through here and see zero entries instead
    /// of failing.
    /// </summary>
    private Dictionary<TKey, TValue> Map => map ?? Empty;

    /// <summary>
    /// Throws KeyNotFoundException for a missing key, unlike GetValueOrDefault.
    /// </summary>
    public TValue this[TKey key] => Map[key];

    public bool ContainsKey(TKey key) => Map.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => Map.TryGetValue(key, out value);

    public TValue? GetValueOrDefault(TKey key, TValue? defaultValue = default) =>
        TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// Returns the dictionary's own struct enumerator, so a direct foreach does not box; the
    /// interface versions below do. Adding an entry during a walk makes it throw.
    /// </summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => Map.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The pairs of a live map, and nothing else of it.</summary>
public readonly struct DictionaryEnumerable<TKey, TValue>(Dictionary<TKey, TValue> map) : IEnumerable<KeyValuePair<TKey, TValue>>
    where TKey : notnull
{
    /// <summary>
    /// No empty fallback here: the struct must be built over an existing map.
    /// </summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => map.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
