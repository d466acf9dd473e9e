namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// A kill during a move leaves the entity's record in its old place and in its new one, and either may be incomplete. This keeps
/// one of the two.
/// </summary>
internal static class InterruptedMoves
{
    // The ids of the last stage checked, whose room serves the next stage, which is most often the same one loaded again.
    [ThreadStatic]
    private static HashSet<uint>? _seen;

    public static void Settle(StageData stage)
    {
        while (FindTwins(stage) is var (first, second))
        {
            // Whether an entity of the scene has left is decided by its mark, since without that it comes back with the scene.
            var keepsFirst = first.Owner == stage.PresetEntities
                ? stage.DeletedPresetEntities?.Contains(first.Id) != true
                : Completeness(first.Record) >= Completeness(second.Record);

            var dropped = keepsFirst ? second : first;
            SimWorldMan.Logger.Warning(
                $"Stage {stage.SvId} held entity {SimWorldUtil.InstanceIdToString(dropped.Id)} twice. One record is dropped.");
            dropped.Owner.Remove(dropped.Id);
        }
    }

    private static (Place First, Place Second)? FindTwins(StageData stage)
    {
        // The ids alone, since a twin is rare: the first place of an id that comes again is looked up afresh.
        var seen = _seen ??= [];
        seen.EnsureCapacity(stage.PresetEntities!.Count + stage.CommonEntities!.Count);
        try
        {
            foreach (var place in Places(stage))
            {
                if (seen.Add(place.Id))
                    continue;

                var first = FirstPlaceOf(stage, place.Id);
                if (AreOfOneEntity(first.Record, place.Record))
                    return (first, place);
            }

            return null;
        }
        finally
        {
            seen.Clear();
        }
    }

    private static Place FirstPlaceOf(StageData stage, uint id)
    {
        foreach (var place in Places(stage))
        {
            if (place.Id == id)
                return place;
        }

        throw new InvalidOperationException($"Entity {id} has no place in stage {stage.SvId}.");
    }

    /// <summary>
    /// Walks level by level, so that a moved entity is met before what it carries, and the scene's entities first.
    /// </summary>
    private static IEnumerable<Place> Places(StageData stage)
    {
        var owners = new Queue<IDictionary<uint, EntityChildData>>([stage.PresetEntities!, stage.CommonEntities!]);
        while (owners.TryDequeue(out var owner))
        {
            foreach (var (id, record) in owner)
            {
                yield return new(owner, id, record);
                if (record?.EntityData is { StoredChildCount: > 0 } data)
                    owners.Enqueue(data.Children!);
            }
        }
    }

    /// <summary>
    /// Two kinds of entity that drew the same id in different runs are both kept, and so are two different pointers to a bag, of
    /// which only the bag can tell the valid one.
    /// </summary>
    private static bool AreOfOneEntity(EntityChildData? first, EntityChildData? second) =>
        Completeness(first) == 0 || Completeness(second) == 0
        || (first!.EntityData?.Identity == second!.EntityData?.Identity && first.DataBagPointer == second.DataBagPointer);

    /// <summary>How many pieces the record and those below it hold.</summary>
    private static int Completeness(EntityChildData? record)
    {
        var pose = record?.Transform is null ? 0 : 1;
        if (record?.EntityData is not { } data)
            return string.IsNullOrEmpty(record?.DataBagPointer.DataBagId) ? 0 : 1 + pose;

        var completeness = 1 + pose + data.StoredSectionCount;
        if (data.StoredChildren is { } children)
        {
            foreach (var child in children.Values)
                completeness += Completeness(child);
        }

        return completeness;
    }

    private readonly record struct Place(IDictionary<uint, EntityChildData> Owner, uint Id, EntityChildData? Record);
}
