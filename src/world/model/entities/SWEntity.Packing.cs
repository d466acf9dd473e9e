using System.Runtime.CompilerServices;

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
        if (_confShared)
            entityConf = OwnConf();

        (_serializeCtx = _serializeCtx?.Own() ?? new()).SetKey(baseKey);
        properties?.UpdateKey(SerializationHelper.BuildKey(baseKey, nameof(properties)));
    }

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad()
    {
        _confShared = false;
        PackedFields.Load(this, ref _serializeCtx);
        _confShared = _serializeCtx?.SharedMember is { Value: EntityConf shared } && ReferenceEquals(entityConf, shared);
    }

    // The configuration as the field holds it, shared or the copy's own, without decoding one of its own.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<entityConf>k__BackingField")]
    private static extern ref EntityConf? ConfAsItIs(SWEntity entity);

    /// <summary>The configuration decoded afresh from the bytes that the shared one came from.</summary>
    private EntityConf? OwnConf()
    {
        _confShared = false;
        return _serializeCtx is { } context ? (EntityConf?)PackedFields.DecodeOwn(context, this, nameof(entityConf)) : null;
    }
}
