using System.Runtime.CompilerServices;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The values of an entity's properties, by property name.</summary>
public sealed class EntityPropertyData : SavableRecord<EntityPropertyData>
{
    // The records that have warned of their unsaved values, each once. Few ever have such values, so that none of the others
    // is larger for a flag.
    private static readonly ConditionalWeakTable<EntityPropertyData, object?> Warned = [];

    private Map<string?> _stringProps = new();
    private Map<int> _intProps = new();
    private Map<float> _floatProps = new();
    private Map<bool> _boolProps = new();
    private Map<object?> _otherProps = new();

    // A stop ends every record, so the next run starts with none that has warned.
    static EntityPropertyData() => Engine.Stopped += Warned.Clear;

    public ObservableDictionary<string, string?>? StringProps => _stringProps.Member(this, nameof(StringProps)).Value;

    public ObservableDictionary<string, int>? IntProps => _intProps.Member(this, nameof(IntProps)).Value;

    public ObservableDictionary<string, float>? FloatProps => _floatProps.Member(this, nameof(FloatProps)).Value;

    public ObservableDictionary<string, bool>? BoolProps => _boolProps.Member(this, nameof(BoolProps)).Value;

    /// <summary>Values of any other type. They have no encoding, so they last only until the app ends.</summary>
    public ObservableDictionary<string, object?>? OtherProps => _otherProps.Member(this, nameof(OtherProps)).Value;

    // The values as they were read, for a restore to take without wrapping and linking each map. Empty for an empty map as for
    // none.
    internal StoredEntries<string?> StoredStringProps => _stringProps.Entries;

    internal StoredEntries<int> StoredIntProps => _intProps.Entries;

    internal StoredEntries<float> StoredFloatProps => _floatProps.Entries;

    internal StoredEntries<bool> StoredBoolProps => _boolProps.Entries;

    internal Dictionary<string, object?>? StoredOtherProps => _otherProps.Stored;

    [Slot(0), FewEntriesMap(typeof(string), typeof(string))]
    private object? SavedStringProps { get => _stringProps.Saved; set => _stringProps.Saved = value; }

    [Slot(1), FewEntriesMap(typeof(string), typeof(int))]
    private object? SavedIntProps { get => _intProps.Saved; set => _intProps.Saved = value; }

    [Slot(2), FewEntriesMap(typeof(string), typeof(float))]
    private object? SavedFloatProps { get => _floatProps.Saved; set => _floatProps.Saved = value; }

    [Slot(3), FewEntriesMap(typeof(string), typeof(bool))]
    private object? SavedBoolProps { get => _boolProps.Saved; set => _boolProps.Saved = value; }

    [Slot(4)]
    private Dictionary<string, object?>? SavedOtherProps
    {
        get
        {
            if (_otherProps.Stored is not { Count: > 0 } unsaved)
                return (Dictionary<string, object?>?)_otherProps.Saved;

            if (Warned.TryAdd(this, null))
            {
                SimWorldMan.Logger.Warning(
                    $"The values of these properties are not saved to file: {string.Join(", ", unsaved.Keys)}.");
            }

            return [];
        }
        set => _otherProps.Saved = value;
    }

    public void SetStringProps(Dictionary<string, string?>? val) => _stringProps.Member(this, nameof(StringProps)).Set(val);

    public void SetIntProps(Dictionary<string, int>? val) => _intProps.Member(this, nameof(IntProps)).Set(val);

    public void SetFloatProps(Dictionary<string, float>? val) => _floatProps.Member(this, nameof(FloatProps)).Set(val);

    public void SetBoolProps(Dictionary<string, bool>? val) => _boolProps.Member(this, nameof(BoolProps)).Set(val);

    public void SetOtherProps(Dictionary<string, object?>? val) => _otherProps.Member(this, nameof(OtherProps)).Set(val);

    public void TryInitStringProps() => _stringProps.Member(this, nameof(StringProps)).TryInit();

    public void TryInitIntProps() => _intProps.Member(this, nameof(IntProps)).TryInit();

    public void TryInitFloatProps() => _floatProps.Member(this, nameof(FloatProps)).TryInit();

    public void TryInitBoolProps() => _boolProps.Member(this, nameof(BoolProps)).TryInit();

    public void TryInitOtherProps() => _otherProps.Member(this, nameof(OtherProps)).TryInit();

    /// <summary>
    /// One map of the record. Its member, which tracks changes, is made when first asked for: most records are only read. A map
    /// stored inside its record takes no part in the record's saving, so the member's late arrival changes nothing. Until then an
    /// empty map is not made either, and a map of few entries stays the array of them that reading gave.
    /// </summary>
    private struct Map<TValue>()
    {
        // One of: the shared empty map while the map is empty and not made; null where there is none; the entries as read; the
        // map as it was read or set; or, once asked for, the member that holds it.
        private object? _state = EmptyMap<string, TValue>.Instance;

        /// <summary>The map, or null where it is empty or there is none. Entries that reading kept are made into one.</summary>
        public readonly Dictionary<string, TValue>? Stored => State switch
        {
            EmptyMap<string, TValue> => null,
            var state => MapOf(state),
        };

        /// <summary>The values, read without making a map.</summary>
        public readonly StoredEntries<TValue> Entries => new(State);

        /// <summary>The map as the encoder writes and reads it: also the entries that reading kept.</summary>
        public object? Saved
        {
            readonly get => State;

            set
            {
                var empty = value is EmptyMap<string, TValue>;
                if (_state is DictionaryMember<string, TValue> member)
                    member.Stored = empty ? [] : MapOf(value);
                else
                    _state = empty ? EmptyMap<string, TValue>.Instance : value;
            }
        }

        // Read once: a save on a worker thread can read while the frame thread puts the member in place.
        private readonly object? State => _state is DictionaryMember<string, TValue> member ? member.Stored : _state;

        public DictionaryMember<string, TValue> Member(SavableRecord owner, string name)
        {
            var state = _state;
            if (state is DictionaryMember<string, TValue> member)
                return member;

            member = new(owner, name)
            {
                Stored = state is EmptyMap<string, TValue> ? [] : MapOf(state),
            };
            _state = member;
            return member;
        }

        /// <summary>The map itself, or one made of the entries that reading kept.</summary>
        private static Dictionary<string, TValue>? MapOf(object? state) =>
            state is KeyValuePair<string, TValue>[] entries ? new(entries) : (Dictionary<string, TValue>?)state;
    }
}

/// <summary>The values of one map of a property record as they were read: the entries reading kept, a map, or neither.</summary>
internal readonly struct StoredEntries<TValue>(object? state)
{
    /// <summary>The entries that reading kept in place of a map. Nothing changes them: a change makes a map of its own.</summary>
    public KeyValuePair<string, TValue>[]? Kept => state as KeyValuePair<string, TValue>[];

    /// <summary>The map, or null where it is empty or there is none.</summary>
    public Dictionary<string, TValue>? Map => state as Dictionary<string, TValue> is { Count: > 0 } map ? map : null;
}
