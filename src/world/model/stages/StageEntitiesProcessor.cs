/*
 * Reads entity groups from a group set of the entity registry, whose keys come from GroupByStage;
 * since a key is taken from the entity's stage name, RefreshEntity passes an entity to the set
 * again once that name has changed.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps the live entities grouped by their stage.</summary>
public sealed class StageEntitiesProcessor : SingletonProcessor<StageEntitiesProcessor>
{
    private readonly EntityRegistry.GroupSet<string> _entitiesGroupSet =
        SimWorldMan.EntityRegistry.CreateGroupSet(nameof(StageEntitiesProcessor), GroupByStage);

    public ReadOnlyDictionary<uint, SWEntity> GetGroup(string stageName) => _entitiesGroupSet.Groups.GetValueOrDefault(stageName);

    public bool TryGetGroup(string stageName, out ReadOnlyDictionary<uint, SWEntity> group) =>
        _entitiesGroupSet.Groups.TryGetValue(stageName, out group);

    /// <summary>Call after an entity's stage name has changed.</summary>
    public void RefreshEntity(SWEntity ent) => _entitiesGroupSet.Refresh(ent);

    private static string GroupByStage(SWEntity ent, out bool discard)
    {
        var name = ent.GetStageName() ?? "";
        // A null name has become empty by now, so both cases are marked for discard under a key
        // that is not null.
        discard = name.Length == 0;
        return name;
    }
}
