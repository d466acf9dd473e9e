using System.Buffers;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// The properties of one entity and the blackboard that holds their values. It saves each change and restores them.
/// </summary>
public sealed class EntityProperties : IDisposable, IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    // One callback for all, which the bus hands the properties that listen.
    private static readonly Action<EntityProperties, SignalTopicInfo> PropertyChanged =
        static (properties, topic) => properties.OnPropertyChange(topic);

    // An array, since nothing adds to them once they are read: a list would be one more object for each entity.
    [Authored, Packed]
    private IEntityProperty?[]? _properties;

    [Authored]
    private Blackboard _blackboard;

    [Authored]
    private LibrarySerializeContext? _serializeCtx;

    private SWEntity? _ent;
    private bool _isListening;

    public EntityProperties()
    {
        _properties = [];
        _blackboard = new();
    }

    /// <summary>For a copy, which writes the properties and the blackboard.</summary>
    private EntityProperties(CopyTarget _)
    {
        _blackboard = null!;
    }

    public IReadOnlyList<IEntityProperty?> Properties => All;

    public Blackboard Blackboard => _blackboard;

    public string? Key => _serializeCtx?.Key;

    private IEntityProperty?[] All => _properties ??= [];

    /// <summary>The first property of exactly that name.</summary>
    public IEntityProperty? GetProperty(string? name) => name is null ? null : Find(name);

    /// <summary>Binds each property to its variable. One that finds none throws, and the later ones stay unbound.</summary>
    public void Initialize(SWEntity ent, InitializeContext ctx, bool onlyEssentials)
    {
        _ent = ent;
        _blackboard.Initialize(ctx, onlyEssentials);
        foreach (var property in All)
            property?.Initialize(ent, _blackboard, onlyEssentials);
    }

    /// <summary>Restores the saved values without signals or actions, and saves every change from now on.</summary>
    public void InitializeByData(EntityData entityData)
    {
        SignalBus.ProbeFor(OwnChanges(), _ent, this, PropertyChanged);
        _isListening = true;
        if (entityData.StoredPropertyData is not { } saved)
            return;

        Restore(saved.StoredStringProps);
        Restore(saved.StoredIntProps);
        Restore(saved.StoredFloatProps);
        Restore(saved.StoredBoolProps);
        if (saved.StoredOtherProps is not { Count: > 0 } others)
            return;

        using var snapshot = Snapshot.Of(others);
        foreach (var (name, value) in snapshot.Entries)
        {
            if (GetProperty(name) is IEntityValueProperty property)
                Silently(property, value, static (target, assigned) => target.RawValue = assigned);
        }
    }

    public void Dispose()
    {
        if (_isListening)
            SignalBus.UnProbeFor(OwnChanges(), this, PropertyChanged);

        _isListening = false;
        foreach (var property in All)
            (property as IDisposable)?.Dispose();

        _blackboard.Dispose();
    }

    public void UpdateKey(string baseKey) => (_serializeCtx = _serializeCtx?.Own() ?? new()).SetKey(baseKey);

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    /// <summary>Writes the present value of a property into the entity's saved data.</summary>
    internal void Save(ReadOnlySpan<char> propertyName)
    {
        if (!_isListening || _ent?.EntityData is not { } data || Find(propertyName) is not { Name: { } name } found)
            return;

        if (found is not IEntityValueProperty valued)
            return;

        var saved = data.PropertyData ??= new EntityPropertyData();
        switch (valued)
        {
            case ValueProperty<string> property:
                saved.StringProps![name] = property.Value;
                break;
            case ValueProperty<int> property:
                saved.IntProps![name] = property.Value;
                break;
            case ValueProperty<float> property:
                saved.FloatProps![name] = property.Value;
                break;
            case ValueProperty<bool> property:
                saved.BoolProps![name] = property.Value;
                break;
            default:
                saved.OtherProps![name] = valued.RawValue;
                break;
        }
    }

    private static void Silently<TProperty, TValue>(TProperty property, TValue value, Action<TProperty, TValue> assign)
    {
        var silent = property as ISilentlyChangeValue;
        silent?.SetSilent(true);
        try
        {
            assign(property, value);
        }
        finally
        {
            silent?.SetSilent(false);
        }
    }

    private void Restore<T>(StoredEntries<T> stored)
    {
        if (stored.Kept is { } kept)
        {
            Restore<T>(kept);
            return;
        }

        if (stored.Map is not { } values)
            return;

        using var snapshot = Snapshot.Of(values);
        Restore<T>(snapshot.Entries);
    }

    private void Restore<T>(ReadOnlySpan<KeyValuePair<string, T>> entries)
    {
        foreach (var (name, value) in entries)
        {
            if (GetProperty(name) is ValueProperty<T> property)
                Silently(property, value, static (target, assigned) => target.Value = assigned);
        }
    }

    private IEntityProperty? Find(ReadOnlySpan<char> name)
    {
        foreach (var property in All)
        {
            if (property?.Name is { } candidate && name.SequenceEqual(candidate))
                return property;
        }

        return null;
    }

    private ZeroAllocTopicString OwnChanges() => EntityPropertyChangeSignalHelper.BuildTopic(_ent!.InstanceId, default, default);

    private void OnPropertyChange(SignalTopicInfo topic) => Save(EntityPropertyChangeSignalHelper.GetPropertyNameSpan(topic));

    /// <summary>
    /// The saved values as they were before the restore, in a pooled array: a listener of a restored value may save another one.
    /// </summary>
    private readonly struct Snapshot<T>(KeyValuePair<string, T>[] array, int count) : IDisposable
    {
        public ReadOnlySpan<KeyValuePair<string, T>> Entries => array.AsSpan(0, count);

        public void Dispose() => ArrayPool<KeyValuePair<string, T>>.Shared.Return(array, clearArray: true);
    }

    private static class Snapshot
    {
        public static Snapshot<T> Of<T>(Dictionary<string, T> values)
        {
            var array = ArrayPool<KeyValuePair<string, T>>.Shared.Rent(values.Count);
            ((ICollection<KeyValuePair<string, T>>)values).CopyTo(array, 0);
            return new(array, values.Count);
        }
    }
}
