namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps a stage's records in the save file of its name, which is open until this is disposed.</summary>
public sealed class StageSerializerToFile : StageSerializerBase
{
    private readonly SimWorldTidewrack<StageData> _store;

    /// <exception cref="UnableToLoadDataException">
    /// Neither the file nor a backup can be read, and no new file can be made; or the records of the file cannot be read and
    /// no backup may take its place yet. The inner exception says why.
    /// </exception>
    /// <exception cref="IOException">
    /// The file is open elsewhere, or it would not open and no backup may take its place yet, as it cannot be kept aside
    /// first: the message says which.
    /// </exception>
    public StageSerializerToFile(string stageName)
    {
        _store = new(stageName);
        try
        {
            _store.Load();
            InterruptedMoves.Settle(Data);
        }
        catch
        {
            _store.Dispose();
            throw;
        }
    }

    private StageData Data => _store.Data!;

    public override EntityChildData? GetEntityData(SWEntity? entity) =>
        entity.IsAlive() ? base.GetEntityData(entity) : throw new ArgumentNullException("ent");

    public override void AddDeletedRecord(uint instanceId)
    {
        if (Data.DeletedPresetEntities is { } deleted)
            deleted.Add(instanceId);
        else
            Data.SetDeletedPresetEntities([instanceId]);
    }

    public override void RemoveDeletedRecord(uint instanceId) => Data.DeletedPresetEntities?.Remove(instanceId);

    public override bool IsEntityDeleted(uint instanceId) => Data.DeletedPresetEntities?.Contains(instanceId) == true;

    public override void Dispose() => _store.Dispose();

    protected override IDictionary<uint, EntityChildData> Records(StageEntityKind kind) =>
        kind == StageEntityKind.Preset ? Data.PresetEntities! : Data.CommonEntities!;
}
