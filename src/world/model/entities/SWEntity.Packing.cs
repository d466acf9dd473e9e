namespace Lumwick.Orvu.SimWorld;

public sealed partial class SWEntity : IAfterLoad, IBeforeStore, ILibraryBinaryPackable
{
    [Authored]
    private LibrarySerializeContext? _serializeCtx;

    private IBinaryPackDataLibrary? _dataLib;

    /// <summary>Where the library keeps this entity's configuration and timers.</summary>
    public string? Key => _serializeCtx?.Key;

    /// <inheritdoc cref="Key"/>
    public string? DEDEKey => Key;

    public void UpdateKey(string baseKey)
    {
        (_serializeCtx = _serializeCtx?.Own() ?? new()).SetKey(baseKey);
        properties?.UpdateKey(SerializationHelper.BuildKey(baseKey, nameof(properties)));
    }

    public IBinaryPackDataLibrary GetLibrary() => SerializationHelper.GetBinaryPackLibraryByName(ref _dataLib, Library.NAME);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);
}
