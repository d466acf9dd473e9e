namespace Lumwick.Orvu.SimWorld;

public sealed partial class SWEntity : IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    [Authored]
    private LibrarySerializeContext? _serializeCtx;

    /// <summary>Where the library keeps this entity's configuration and timers.</summary>
    public string? Key => _serializeCtx?.Key;

    /// <inheritdoc cref="Key"/>
    public string? DEDEKey => Key;

    public void UpdateKey(string baseKey)
    {
        // What a shared configuration would decode from is about to change.
        if (_sharedConf is not null)
            entityConf = OwnConf();

        (_serializeCtx = _serializeCtx?.Own() ?? new()).SetKey(baseKey);
        properties?.UpdateKey(SerializationHelper.BuildKey(baseKey, nameof(properties)));
    }

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad()
    {
        _sharedConf = null;
        PackedFields.Load(this, ref _serializeCtx);
        if (_serializeCtx?.SharedMember is { Value: EntityConf shared } && ReferenceEquals(entityConf, shared))
            _sharedConf = shared;
    }

    /// <summary>The configuration decoded afresh from the bytes that the shared one came from.</summary>
    private EntityConf? OwnConf()
    {
        _sharedConf = null;
        return _serializeCtx is { } context ? (EntityConf?)PackedFields.DecodeOwn(context, this, nameof(entityConf)) : null;
    }
}
