using System.Collections;
using System.Reflection;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Appends an item, or inserts it at a position.</summary>
public sealed class IN_ListAdd : ListInstruction
{
    public VariableReferenceBase? item;

    /// <summary>Missing or negative: at the end.</summary>
    public IntRef? insertIndex;

    protected override EvalResult Execute(IList items)
    {
        items.Insert(insertIndex?.Value is >= 0 and var index ? index : items.Count, item.Required().RawValue);
        return EvalResult.Success;
    }
}

/// <summary>Replaces the item at a given or random position.</summary>
public sealed class IN_ListSetItem : LenientListInstruction
{
    [Writable]
    public VariableReferenceBase? value;

    public IntRef? index;

    /// <summary>When there is one, it picks the position.</summary>
    public IntRangeRandomizer? randomizer;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        randomizer?.Initialize(ctx.WithName(nameof(randomizer)), onlyEssentials);

    protected override EvalResult Execute(IList items)
    {
        var position = items.Count == 0 ? 0 : randomizer?.DrawIndex(items.Count) ?? index.Read();
        if (position >= items.Count)
            return Otherwise;

        items[position] = value.Required().RawValue;
        return EvalResult.Success;
    }
}

/// <summary>Removes the first occurrence.</summary>
public sealed class IN_ListRemove : LenientListInstruction
{
    public VariableReferenceBase? item;

    protected override EvalResult Execute(IList items)
    {
        var count = items.Count;
        items.Remove(item.Required().RawValue);
        return items.Count < count ? EvalResult.Success : Otherwise;
    }
}

/// <summary>Removes the item at a position, which may be clamped to the list.</summary>
public sealed class IN_ListRemoveAt : LenientListInstruction
{
    public IntRef? index;
    public BoolRef? clampIndex;

    protected override EvalResult Execute(IList items)
    {
        var position = clampIndex.IsOn() ? Scalar.Clamp(index.Read(), 0, items.Count - 1) : index.Read();
        if (position < 0 || position >= items.Count)
            return Otherwise;

        items.RemoveAt(position);
        return EvalResult.Success;
    }
}

/// <summary>Empties a list in place.</summary>
public sealed class IN_ListClear : ListInstruction
{
    protected override EvalResult Execute(IList items)
    {
        items.Clear();
        return EvalResult.Success;
    }
}

/// <summary>Reverses a list in place.</summary>
public sealed class IN_ListReverse : ListInstruction
{
    protected override EvalResult Execute(IList items) => Reverse(items);
}

/// <summary>Puts a list into a random order in place.</summary>
public sealed class IN_ListShuffle : ListInstruction
{
    protected override EvalResult Execute(IList items)
    {
        for (var last = items.Count - 1; last > 0; last--)
        {
            var other = SharedRandom.Range(0, last + 1);
            (items[last], items[other]) = (items[other], items[last]);
        }

        return EvalResult.Success;
    }
}

/// <summary>Sorts by the elements' own order.</summary>
public sealed class IN_ListSort : ListInstruction
{
    public BoolRef? reverseAfterSort;

    private MethodInfo? _sortFn;

    protected override EvalResult Otherwise =>
        list!.RawValue is null ? EvalResult.Failed : throw new ArgumentException($"不支持的变量类型：{list.GetType().FullName}");

    protected override EvalResult Execute(IList items)
    {
        _sortFn ??= items.GetType().GetMethod(nameof(List<>.Sort), Type.EmptyTypes);
        if (_sortFn is null)
            return Otherwise;

        _sortFn.Invoke(items, BindingFlags.DoNotWrapExceptions, null, null, null);
        return reverseAfterSort.IsOn() ? Reverse(items) : EvalResult.Success;
    }
}
