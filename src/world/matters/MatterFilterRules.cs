// A namespace of their own, because the bases of the entity filter rules have the same names.
namespace Lumwick.Orvu.SimWorld.MatterFilters;

/// <summary>
/// Tests one value of a matter's definition against two lists. An empty list imposes nothing, and exclusion wins.
/// </summary>
public abstract class IncludeExcludeFilterBase<T> : IMatterFilterRule
{
    [Slot(0)] public T[]? toInclude;
    [Slot(1)] public T[]? toExclude;

    public virtual bool Filter(MatterConf? matterConf)
    {
        var data = GetData(matterConf);
        return (toInclude is not { Length: > 0 } || Compare(toInclude, data))
            && (toExclude is not { Length: > 0 } || !Compare(toExclude, data));
    }

    /// <summary>The value that the rule looks at.</summary>
    protected abstract T GetData(MatterConf? matterConf);

    /// <summary>Whether the list holds the item.</summary>
    protected abstract bool Compare(T[] list, T item);
}

/// <summary>A rule over a text, in any case.</summary>
public abstract class IncludeExcludeFilterString : IncludeExcludeFilterBase<string?>
{
    protected override bool Compare(string?[] list, string? item) => list.Contains(item, StringComparer.OrdinalIgnoreCase);
}

/// <summary>Filters by matter id.</summary>
[UnionMember<IMatterFilterRule>(0)]
public class FilterByMatterId : IncludeExcludeFilterString
{
    protected override string? GetData(MatterConf? matterConf) => matterConf?.matterId;
}

/// <summary>Filters by the matter's type.</summary>
[UnionMember<IMatterFilterRule>(1)]
public class FilterByMatterType : IncludeExcludeFilterString
{
    protected override string? GetData(MatterConf? matterConf) => matterConf?.type;
}
