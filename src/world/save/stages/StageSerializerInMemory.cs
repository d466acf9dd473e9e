/*
 * Holds common records, preset records and deletion marks in three tables named after the stage.
 * The tables belong to SimWorldMan.InMemoryDB, so a later serializer with the same stage name
 * finds what an earlier one left, and two at once share their contents.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps a stage's records in the world's in-memory database, where they outlast the stage but not the app.</summary>
public sealed class StageSerializerInMemory(string stageName) : StageSerializerBase
{
    private readonly Dictionary<uint, EntityChildData> _common = Table<EntityChildData>($"{stageName}.commonEntities");
    private readonly Dictionary<uint, EntityChildData> _preset = Table<EntityChildData>($"{stageName}.presetEntities");
    private readonly Dictionary<uint, bool> _deleted = Table<bool>($"{stageName}.deletedEntities");

    public override void AddDeletedRecord(uint instanceId) => _deleted[instanceId] = true;

    public override void RemoveDeletedRecord(uint instanceId) => _deleted.Remove(instanceId);

    /// <summary>
    /// An id with no entry gives false, the default of bool, so only marked ids count as deleted.
    /// </summary>
    public override bool IsEntityDeleted(uint instanceId) => _deleted.GetValueOrDefault(instanceId);

    protected override IDictionary<uint, EntityChildData> Records(StageEntityKind kind) =>
        kind == StageEntityKind.Preset ? _preset : _common;

    private static Dictionary<uint, T> Table<T>(string name) => SimWorldMan.InMemoryDB.GetOrCreateTable<uint, T>(name);
}
