namespace Lumwick.Orvu.SimWorld;

/// <summary>Filters by entity id. A missing one counts as the empty text.</summary>
[UnionMember<IEntityFilterRule>(0)]
public class FilterByEntityIds : IncludeExcludeFilterString
{
    protected override string GetInfo(SWEntity entity, EntityConf data) => entity.EntityId ?? "";
}

/// <summary>Filters by category. A missing one counts as the empty text.</summary>
[UnionMember<IEntityFilterRule>(1)]
public class FilterByEntityCategories : IncludeExcludeFilterString
{
    protected override string GetInfo(SWEntity entity, EntityConf data) => data?.category ?? "";
}

/// <summary>Filters by type. A missing one counts as the empty text.</summary>
[UnionMember<IEntityFilterRule>(2)]
public class FilterByEntityTypes : IncludeExcludeFilterString
{
    protected override string GetInfo(SWEntity entity, EntityConf data) => data?.type ?? "";
}

/// <summary>Asks for at least one of the included tags and none of the excluded ones, in any case.</summary>
[UnionMember<IEntityFilterRule>(3)]
public class FilterByEntityTags : IEntityFilterRule
{
    [Slot(0)] public string[]? toInclude;
    [Slot(1)] public string[]? toExclude;

    public bool Filter(SWEntity entity, EntityConf data) =>
        (toInclude is not { Length: > 0 } || Overlap(toInclude, data?.tags)) && !Overlap(toExclude, data?.tags);

    private static bool Overlap(ReadOnlySpan<string> listed, ReadOnlySpan<string> tags) =>
        tags.ContainsAny(listed, StringComparer.OrdinalIgnoreCase);
}

/// <summary>
/// Filters by id and variant together. Both must match exactly: case counts, and a missing variant is not an empty one.
/// </summary>
[UnionMember<IEntityFilterRule>(4)]
public class FilterByEntityIdAdvance : IncludeExcludeFilterBase<FilterByEntityIdAdvance.KeyValuePair>
{
    protected override KeyValuePair GetInfo(SWEntity entity, EntityConf data) =>
        new() { id = entity.EntityId, variant = entity.VariantId };

    protected override bool Compare(KeyValuePair[] list, KeyValuePair item) => list.Contains(item);

    /// <summary>An entity id with its variant.</summary>
    public record struct KeyValuePair
    {
        [Slot(0)] public string? id;
        [Slot(1)] public string? variant;

        public readonly EntityId ToEntityId() => new(id, variant);
    }
}

/// <summary>Filters by the present state, in any case.</summary>
[UnionMember<IEntityFilterRule>(5)]
public class FilterByEntityStates : IncludeExcludeFilterBase<FilterByEntityStates.FilterData>
{
    protected override FilterData GetInfo(SWEntity entity, EntityConf data) => new() { state = entity.EntityData?.CurrentState };

    protected override bool Compare(FilterData[] list, FilterData item)
    {
        foreach (var element in list)
        {
            if (string.Equals(element.state, item.state, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }

    /// <summary>The name of a state.</summary>
    public struct FilterData
    {
        [Slot(0), EntityState] public string? state;
    }
}
