namespace Lumwick.Orvu.SimWorld;

/// <summary>Tests one value of an entity against two lists. An empty list imposes nothing, and exclusion wins.</summary>
public abstract class IncludeExcludeFilterBase<T> : IEntityFilterRule
{
    [Slot(0)] public T[]? toInclude;
    [Slot(1)] public T[]? toExclude;

    public virtual bool Filter(SWEntity entity, EntityConf data)
    {
        var info = GetInfo(entity, data);
        return (toInclude is not { Length: > 0 } || Compare(toInclude, info))
            && (toExclude is not { Length: > 0 } || !Compare(toExclude, info));
    }

    /// <summary>The value that the rule looks at.</summary>
    protected abstract T GetInfo(SWEntity entity, EntityConf data);

    /// <summary>Whether the item matches an element of the list.</summary>
    protected abstract bool Compare(T[] list, T item);
}

/// <summary>A rule over a text, in any case.</summary>
public abstract class IncludeExcludeFilterString : IncludeExcludeFilterBase<string>
{
    protected override bool Compare(string[] list, string item) => list.Contains(item, StringComparer.OrdinalIgnoreCase);
}
