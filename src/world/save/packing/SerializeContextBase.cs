using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Writes the properties of <paramref name="root"/>.</summary>
public delegate void SerializeAction(SerializeContextBase context, object root, MemoryPackSerializerOptions options);

/// <summary>Reads the properties of <paramref name="root"/>.</summary>
public delegate void DeserializeAction(SerializeContextBase context, object root, MemoryPackSerializerOptions options);

/// <summary>
/// Keeps the configuration of a component or asset as bytes, one run for each named property. The engine objects that the
/// records refer to are authored fields of the context, so that in a copy they point into the copy.
/// </summary>
public abstract class SerializeContextBase
{
    private const int NoObject = -1;

    // Arrays, since most contexts refer to nothing, and copies share an empty array where they would make an empty list.
    [Authored]
    private EngineObject?[]? _objectRefs;

    [Authored]
    private PropObjRefData[]? _objectRefMappings;

    /// <summary>Where the source gave a value that the records have no slot for, if it did. The packer refuses that.</summary>
    internal string? LostPlace { get; set; }

    /// <summary>True where the records refer to no engine object, or there are no records yet.</summary>
    private protected bool HoldsNoObjects => _objectRefs is null or [] && _objectRefMappings is null or [];

    public abstract void SetSerializedData(string propName, byte[] bytes);

    /// <summary>The context that an owner writes into: this one, unless it is shared with others.</summary>
    internal virtual SerializeContextBase OwnForWriting() => this;

    /// <summary>The bytes of a property; empty when it has none.</summary>
    public abstract byte[] GetSerializedData(string propName);

    public virtual void BeforeSerialize(object root, SerializeAction? onSerialize)
    {
        if (onSerialize is null)
            return;

        (_objectRefs, _objectRefMappings) = ([], []);
        OnBeforeSerializing(root);
        WithOptions(root, onSerialize, static (context, root, act, options) => act(context, root, options));
        OnBeforeSerialized(root);
    }

    public virtual void AfterDeserialize(object root, DeserializeAction? onDeserialize)
    {
        if (onDeserialize is null)
            return;

        OnAfterDeserializing(root);
        WithOptions(root, onDeserialize, static (context, root, act, options) => act(context, root, options));
        OnAfterDeserialized(root);
    }

    /// <summary>Stores a value under a property name. A value that cannot be encoded is logged and not stored.</summary>
    public void SerializeField<T>(T obj, string propName, MemoryPackSerializerOptions options)
    {
        if (TrySerializeField(typeof(T), obj, propName, options) is { } failure)
            EngineLog.Exception(failure);
    }

    /// <summary>Reads a property into <paramref name="prop"/>, which stays as it is without bytes. A failure is logged.</summary>
    public void DeserializeField<T>(ref T prop, string propName, MemoryPackSerializerOptions options) =>
        prop = (T)DeserializeField(typeof(T), prop, inPlace: true, propName, options)!;

    /// <summary>The object's place among the context's objects, or -1 when it is null or destroyed.</summary>
    public int SetObjectRef(EngineObject? obj)
    {
        if (!obj.IsAlive())
            return NoObject;

        _objectRefs ??= [];
        var place = Array.IndexOf(_objectRefs, obj);
        if (place >= 0)
            return place;

        _objectRefs = [.. _objectRefs, obj];
        return _objectRefs.Length - 1;
    }

    public void SetObjectRefMapping(string propName, int objRefIndex, EngineObject? obj)
    {
        var mapping = FindMapping(propName);
        if (mapping is null)
            _objectRefMappings = [.. _objectRefMappings ?? [], mapping = new() { propName = propName }];

        var places = mapping.refDataList ??= [];
        while (places.Count <= objRefIndex)
            places.Add(NoObject);

        places[objRefIndex] = SetObjectRef(obj);
    }

    /// <summary>The object of a property's n-th reference. One of another type is logged and gives null.</summary>
    public T? GetObjectRefMapping<T>(string propName, int refIndex)
        where T : EngineObject => (T?)GetObjectRefMapping(typeof(T), propName, refIndex);

    internal EngineObject? GetObjectRefMapping(Type type, string propName, int refIndex)
    {
        if (FindMapping(propName)?.refDataList is not { } places || refIndex < 0 || refIndex >= places.Count)
            return null;

        var place = places[refIndex];
        var target = _objectRefs is { } objects && place >= 0 && place < objects.Length ? objects[place] : null;
        if (target is null || type.IsInstanceOfType(target))
            return target;

        EngineLog.Exception(new InvalidCastException($"{propName} expects a {type.Name}, but refers to {target}."));
        return null;
    }

    /// <summary>Gives the encoder's failure, or null when the value was stored.</summary>
    internal Exception? TrySerializeField(Type type, object? value, string propName, MemoryPackSerializerOptions options)
    {
        ProviderOf(options, propName).PropName = propName;
        OnSerializingField(value, propName, options);
        try
        {
            SetSerializedData(propName, BinaryPack.Serialize(type, value, options));
        }
        catch (Exception failure)
        {
            return failure;
        }

        OnSerializedField(value, propName, options);
        return null;
    }

    /// <summary>
    /// The property decoded from its bytes, or where there are none or they fail, <paramref name="value"/>. A field that a copy
    /// left unset takes the original's value exactly where it would keep <paramref name="value"/>, and where a hook fails.
    /// </summary>
    internal object? DeserializeField(
        Type type, object? value, bool inPlace, string propName, MemoryPackSerializerOptions options, LeftField left = default) =>
        DeserializeField(type, value, inPlace, propName, options, left, out _);

    /// <inheritdoc cref="DeserializeField(Type, object?, bool, string, MemoryPackSerializerOptions, LeftField)"/>
    /// <param name="read">True where the value came from the bytes.</param>
    internal object? DeserializeField(
        Type type, object? value, bool inPlace, string propName, MemoryPackSerializerOptions options, LeftField left,
        out bool read)
    {
        read = false;
        var provider = ProviderOf(options, propName);
        if (_objectRefs is null || _objectRefMappings is null)
            return left.Keep(value);

        provider.PropName = propName;
        var kept = false;
        try
        {
            OnDeserializingField(value, propName, options);
            var decoded = false;
            try
            {
                if (GetSerializedData(propName) is [_, ..] bytes)
                    (value, decoded) = (BinaryPack.Deserialize(type, bytes, inPlace ? value : null, options), true);
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }

            if (!decoded)
                (value, kept) = (left.Keep(value), true);

            OnDeserializedField(value, propName, options);
            read = decoded;
            return value;
        }
        catch when (left.IsLeft && !kept)
        {
            // A hook that fails leaves the field with what it held before, which for a copy is the original's value.
            left.Keep(null);
            throw;
        }
    }

    protected virtual void OnBeforeSerializing(object root)
    {
    }

    protected virtual void OnBeforeSerialized(object root)
    {
    }

    protected virtual void OnAfterDeserializing(object root)
    {
    }

    protected virtual void OnAfterDeserialized(object root)
    {
    }

    protected virtual void OnSerializingField(object? obj, string propName, MemoryPackSerializerOptions options)
    {
    }

    protected virtual void OnSerializedField(object? obj, string propName, MemoryPackSerializerOptions options)
    {
    }

    protected virtual void OnDeserializingField(object? obj, string propName, MemoryPackSerializerOptions options)
    {
    }

    protected virtual void OnDeserializedField(object? obj, string propName, MemoryPackSerializerOptions options)
    {
    }

    private static SerializeServiceProvider ProviderOf(MemoryPackSerializerOptions options, string propName)
    {
        if (string.IsNullOrEmpty(propName))
            throw new ArgumentNullException(nameof(propName));

        return options.ServiceProvider as SerializeServiceProvider
            ?? throw new NotSupportedException("The options must be those that the context passed to the callback.");
    }

    private PropObjRefData? FindMapping(string propName)
    {
        foreach (var mapping in _objectRefMappings ?? [])
        {
            if (mapping.propName == propName)
                return mapping;
        }

        return null;
    }

    private void WithOptions<TAction>(
        object root, TAction action, Action<SerializeContextBase, object, TAction, MemoryPackSerializerOptions> use)
    {
        var options = SerializationHelper.RentOptions(this);
        try
        {
            use(this, root, action, options);
        }
        finally
        {
            SerializationHelper.ReturnOptions(options);
        }
    }

    /// <summary>For each reference of one property, in the order of encoding, the place of its object or -1.</summary>
    public sealed class PropObjRefData
    {
        public string? propName;
        public List<int>? refDataList;
    }
}
