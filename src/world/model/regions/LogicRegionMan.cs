/*
 * Partitions the registry's live entities by logic region through one named group set, which the
 * registry fills on creation and updates as entities register or leave, while a later region
 * change reaches it only through RefreshGroup.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps the live entities grouped by their logic region.</summary>
public sealed class LogicRegionMan : IDisposable
{
    public const string GROUP_SET_NAME = "LogicRegions";

    private readonly EntityRegistry.GroupSet<string> _groupSet =
        SimWorldMan.EntityRegistry.CreateGroupSet(GROUP_SET_NAME, EntityGrouper);

    public ReadOnlyDictionary<uint, SWEntity> GetEntities(string? regionName)
    {
        if (regionName is not null)
            return _groupSet.Groups.GetValueOrDefault(regionName);

        SimWorldMan.Logger.Error("regionName 为空");
        return default;
    }

    /// <summary>Call after an entity's region has changed.</summary>
    public void RefreshGroup(SWEntity ent) => _groupSet.Refresh(ent);

    public void Dispose() => _groupSet.Dispose();

    private static string EntityGrouper(SWEntity ent, out bool discard)
    {
        var region = ent.GetLogicRegion();
        // An entity without a region lands in no group. The fallback key only has to be non-null,
        // because a full refresh throws on a null key even when discard is set.
        discard = region is null;
        return region ?? "";
    }
}
