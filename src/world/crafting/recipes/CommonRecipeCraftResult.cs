using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The records of a recipe's satisfied entries, in their order.</summary>
public interface ICommonRecipeCraftResult
{
    IEnumerable InputInfo { get; }

    IEnumerable OutputInfo { get; }
}

/// <summary>A result that says how many seconds its craft takes.</summary>
public interface ICraftTimeProvider
{
    float CraftTime { get; }
}

/// <summary>A result with records of any kind.</summary>
public class CommonRecipeCraftResult : ICommonRecipeCraftResult, ICraftTimeProvider
{
    public virtual IEnumerable InputInfo { get; set; } = Array.Empty<object>();

    public virtual IEnumerable OutputInfo { get; set; } = Array.Empty<object>();

    public virtual float CraftTime { get; set; }

    internal bool HasRecordOf<TInput, TOutput>() => InputInfo.OfType<TInput>().Any() || OutputInfo.OfType<TOutput>().Any();
}

/// <summary>A result with records of one kind, and no craft time.</summary>
public class CommonRecipeCraftResult<TInput, TOutput> : ICommonRecipeCraftResult
{
    public IReadOnlyList<TInput> inputInfo = [];
    public IReadOnlyList<TOutput> outputInfo = [];

    public IEnumerable InputInfo => inputInfo;

    public IEnumerable OutputInfo => outputInfo;
}
