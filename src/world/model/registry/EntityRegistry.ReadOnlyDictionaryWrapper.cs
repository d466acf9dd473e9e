/*
 * Gives read access to a live dictionary and passes each value through a wrapping function at the
 * moment it is read. GroupSet uses it to expose its groups without handing out the mutable inner
 * dictionaries. Nothing is cached, so lookups see the present content and repeated reads call the
 * function again. Both enumerators are structs over the dictionary's own enumerator and follow its
 * rules when the dictionary changes during a walk.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

public sealed partial class EntityRegistry
{
    /// <summary>A view of a live map that wraps each value as it hands it out.</summary>
    public readonly struct ReadOnlyDictionaryWrapper<TKey, TValue, TWrapped>(
        Dictionary<TKey, TValue> dict, Func<TValue, TWrapped> wrappingFn) : IEnumerable<KeyValuePair<TKey, TWrapped>>
        where TKey : notnull
    {
        public Dictionary<TKey, TValue>.KeyCollection Keys => dict.Keys;

        public ValueEnumerator Values => new(GetEnumerator());

        public TWrapped this[TKey key] => wrappingFn(dict[key]);

        public bool ContainsKey(TKey key) => dict.ContainsKey(key);

        public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TWrapped value)
        {
            var found = dict.TryGetValue(key, out var stored);
            // The function runs only for a stored value, so it need not cope with a missing one.
            value = found ? wrappingFn(stored!) : default;
            return found;
        }

        public TWrapped? GetValueOrDefault(TKey key, TWrapped? defaultValue = default) =>
            TryGetValue(key, out var value) ? value : defaultValue;

        public Enumerator GetEnumerator() => new(dict.GetEnumerator(), wrappingFn);

        IEnumerator<KeyValuePair<TKey, TWrapped>> IEnumerable<KeyValuePair<TKey, TWrapped>>.GetEnumerator() => GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        /// <summary>Walks the keys with their wrapped values.</summary>
        public struct Enumerator(Dictionary<TKey, TValue>.Enumerator pairs, Func<TValue, TWrapped> wrappingFn)
            : IEnumerator<KeyValuePair<TKey, TWrapped>>
        {
            /// <summary>
            /// Wraps anew on each read, so a loop that needs the value twice does better to keep it
            /// in a local.
            /// </summary>
            public KeyValuePair<TKey, TWrapped> Current => new(pairs.Current.Key, wrappingFn(pairs.Current.Value));

            object IEnumerator.Current => Current;

            public bool MoveNext() => pairs.MoveNext();

            public readonly void Reset()
            {
            }

            public void Dispose() => pairs.Dispose();
        }

        /// <summary>Walks the wrapped values.</summary>
        public struct ValueEnumerator(Enumerator pairs) : IEnumerator<TWrapped>
        {
            public TWrapped Current => pairs.Current.Value;

            object? IEnumerator.Current => Current;

            /// <summary>
            /// Lets foreach run directly over Values. It returns a copy of the struct, which goes
            /// on from the position that this one has reached.
            /// </summary>
            public readonly ValueEnumerator GetEnumerator() => this;

            public bool MoveNext() => pairs.MoveNext();

            public readonly void Reset()
            {
            }

            public void Dispose() => pairs.Dispose();
        }
    }
}
