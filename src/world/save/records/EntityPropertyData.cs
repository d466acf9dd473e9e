using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The values of an entity's properties, by property name.</summary>
public sealed class EntityPropertyData : SavableRecord<EntityPropertyData>
{
    private Map<string?> _stringProps = new();
    private Map<int> _intProps = new();
    private Map<float> _floatProps = new();
    private Map<bool> _boolProps = new();
    private Map<object?> _otherProps = new();
    private bool _reportedUnsavedValues;

    public ObservableDictionary<string, string?>? StringProps => _stringProps.Member(this, nameof(StringProps)).Value;

    public ObservableDictionary<string, int>? IntProps => _intProps.Member(this, nameof(IntProps)).Value;

    public ObservableDictionary<string, float>? FloatProps => _floatProps.Member(this, nameof(FloatProps)).Value;

    public ObservableDictionary<string, bool>? BoolProps => _boolProps.Member(this, nameof(BoolProps)).Value;

    /// <summary>Values of any other type. They have no encoding, so they last only until the app ends.</summary>
    public ObservableDictionary<string, object?>? OtherProps => _otherProps.Member(this, nameof(OtherProps)).Value;

    // The maps as they were read, for a restore to take the values from without wrapping and linking each map. Null for an
    // empty map as for none.
    internal Dictionary<string, string?>? StoredStringProps => _stringProps.Stored;

    internal Dictionary<string, int>? StoredIntProps => _intProps.Stored;

    internal Dictionary<string, float>? StoredFloatProps => _floatProps.Stored;

    internal Dictionary<string, bool>? StoredBoolProps => _boolProps.Stored;

    internal Dictionary<string, object?>? StoredOtherProps => _otherProps.Stored;

    [Slot(0)]
    private Dictionary<string, string?>? SavedStringProps { get => _stringProps.Saved; set => _stringProps.Saved = value; }

    [Slot(1)]
    private Dictionary<string, int>? SavedIntProps { get => _intProps.Saved; set => _intProps.Saved = value; }

    [Slot(2)]
    private Dictionary<string, float>? SavedFloatProps { get => _floatProps.Saved; set => _floatProps.Saved = value; }

    [Slot(3)]
    private Dictionary<string, bool>? SavedBoolProps { get => _boolProps.Saved; set => _boolProps.Saved = value; }

    [Slot(4)]
    private Dictionary<string, object?>? SavedOtherProps
    {
        get
        {
            if (_otherProps.Stored is not { Count: > 0 } unsaved)
                return _otherProps.Saved;

            if (!Interlocked.Exchange(ref _reportedUnsavedValues, true))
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
    /// empty map is not made either.
    /// </summary>
    private struct Map<TValue>()
    {
        // One of: the shared empty map while the map is empty and not made; null where there is none; the map as it was read or
        // set; or, once asked for, the member that holds it.
        private object? _state = EmptyMap<string, TValue>.Instance;

        /// <summary>The map, or null where it is empty or there is none.</summary>
        public readonly Dictionary<string, TValue>? Stored
        {
            get
            {
                // Read once: a save on a worker thread can read while the frame thread puts the member in place.
                var state = _state;
                return state is DictionaryMember<string, TValue> member ? member.Stored
                    : state is EmptyMap<string, TValue> ? null
                    : (Dictionary<string, TValue>?)state;
            }
        }

        /// <summary>The map as the encoder writes and reads it.</summary>
        public Dictionary<string, TValue>? Saved
        {
            readonly get
            {
                var state = _state;
                return state is DictionaryMember<string, TValue> member ? member.Stored : (Dictionary<string, TValue>?)state;
            }

            set
            {
                var empty = value is EmptyMap<string, TValue>;
                if (_state is DictionaryMember<string, TValue> member)
                    member.Stored = empty ? [] : value;
                else
                    _state = empty ? EmptyMap<string, TValue>.Instance : value;
            }
        }

        public DictionaryMember<string, TValue> Member(SavableRecord owner, string name)
        {
            if (_state is DictionaryMember<string, TValue> member)
                return member;

            member = new(owner, name) { Stored = _state is EmptyMap<string, TValue> ? [] : (Dictionary<string, TValue>?)_state };
            _state = member;
            return member;
        }
    }
}
