using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The values of an entity's properties, by property name.</summary>
public sealed class EntityPropertyData : SavableRecord<EntityPropertyData>
{
    [Slot(0)] private readonly DictionaryMember<string, string?> _stringProps;
    [Slot(1)] private readonly DictionaryMember<string, int> _intProps;
    [Slot(2)] private readonly DictionaryMember<string, float> _floatProps;
    [Slot(3)] private readonly DictionaryMember<string, bool> _boolProps;
    private readonly DictionaryMember<string, object?> _otherProps;
    private bool _reportedUnsavedValues;

    public EntityPropertyData()
    {
        _stringProps = new(this, nameof(StringProps)) { Stored = [] };
        _intProps = new(this, nameof(IntProps)) { Stored = [] };
        _floatProps = new(this, nameof(FloatProps)) { Stored = [] };
        _boolProps = new(this, nameof(BoolProps)) { Stored = [] };
        _otherProps = new(this, nameof(OtherProps)) { Stored = [] };
    }

    public ObservableDictionary<string, string?>? StringProps => _stringProps.Value;

    public ObservableDictionary<string, int>? IntProps => _intProps.Value;

    public ObservableDictionary<string, float>? FloatProps => _floatProps.Value;

    public ObservableDictionary<string, bool>? BoolProps => _boolProps.Value;

    /// <summary>Values of any other type. They have no encoding, so they last only until the app ends.</summary>
    public ObservableDictionary<string, object?>? OtherProps => _otherProps.Value;

    // The maps as they were read, for a restore to take the values from without wrapping and linking each map.
    internal Dictionary<string, string?>? StoredStringProps => _stringProps.Stored;

    internal Dictionary<string, int>? StoredIntProps => _intProps.Stored;

    internal Dictionary<string, float>? StoredFloatProps => _floatProps.Stored;

    internal Dictionary<string, bool>? StoredBoolProps => _boolProps.Stored;

    internal Dictionary<string, object?>? StoredOtherProps => _otherProps.Stored;

    [Slot(4)]
    private Dictionary<string, object?>? SavedOtherProps
    {
        get
        {
            if (_otherProps.Stored is not { Count: > 0 } unsaved)
                return _otherProps.Stored;

            if (!Interlocked.Exchange(ref _reportedUnsavedValues, true))
                EngineLog.Warning($"The values of these properties are not saved to file: {string.Join(", ", unsaved.Keys)}.");

            return [];
        }
        set => _otherProps.Stored = value;
    }

    public void SetStringProps(Dictionary<string, string?>? val) => _stringProps.Set(val);

    public void SetIntProps(Dictionary<string, int>? val) => _intProps.Set(val);

    public void SetFloatProps(Dictionary<string, float>? val) => _floatProps.Set(val);

    public void SetBoolProps(Dictionary<string, bool>? val) => _boolProps.Set(val);

    public void SetOtherProps(Dictionary<string, object?>? val) => _otherProps.Set(val);

    public void TryInitStringProps() => _stringProps.TryInit();

    public void TryInitIntProps() => _intProps.TryInit();

    public void TryInitFloatProps() => _floatProps.TryInit();

    public void TryInitBoolProps() => _boolProps.TryInit();

    public void TryInitOtherProps() => _otherProps.TryInit();
}
