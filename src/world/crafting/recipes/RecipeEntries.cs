using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>An input or an output of a recipe.</summary>
public interface ICommonRecipeSlot
{
    /// <summary>Whether only the entry's mapped slot is tried. Otherwise the first slot that satisfies it wins.</summary>
    bool ExactSlotIndexMatch { get; }
}

/// <summary>Something that a recipe needs.</summary>
public interface ICommonRecipeInput : ICommonRecipeSlot, IUnion<ICommonRecipeInput>
{
    /// <summary>Whether the candidates of one slot satisfy the entry. They may do so without a record.</summary>
    bool GetResult(object? source, int slotIndex, IList? inputSlotDataList, out object? result);
}

/// <inheritdoc/>
public interface ICommonRecipeInput<TSrc, TInput> : ICommonRecipeInput
{
    bool GetResult(TSrc source, int slotIndex, IReadOnlyList<TInput> inputSlotDataList, out object? result);

    bool ICommonRecipeInput.GetResult(object? source, int slotIndex, IList? inputSlotDataList, out object? result) =>
        source is TSrc typed && inputSlotDataList is IReadOnlyList<TInput> candidates
            ? GetResult(typed, slotIndex, candidates, out result)
            : throw new NotSupportedException();
}

/// <inheritdoc/>
public interface ICommonRecipeInput<TSrc, TInput, TResultInput> : ICommonRecipeInput<TSrc, TInput>
{
    bool GetResult(TSrc source, int slotIndex, IReadOnlyList<TInput> inputSlotDataList, out TResultInput? result);

    bool ICommonRecipeInput<TSrc, TInput>.GetResult(
        TSrc source, int slotIndex, IReadOnlyList<TInput> inputSlotDataList, out object? result)
    {
        var satisfied = GetResult(source, slotIndex, inputSlotDataList, out var record);
        result = record;
        return satisfied;
    }
}

/// <summary>Something that a recipe makes.</summary>
public interface ICommonRecipeOutput : ICommonRecipeSlot, IUnion<ICommonRecipeOutput>
{
    /// <summary>Whether one slot can take the output, given the records of all inputs of the same match.</summary>
    bool GetResult(object? source, int slotIndex, IList? outputSlotDataList, IList inputDataList, out object? result);
}

/// <inheritdoc/>
public interface ICommonRecipeOutput<TSrc, TInput> : ICommonRecipeOutput
{
    bool GetResult(TSrc source, int slotIndex, IReadOnlyList<TInput> outputSlotDataList, IList inputDataList, out object? result);

    bool ICommonRecipeOutput.GetResult(
        object? source, int slotIndex, IList? outputSlotDataList, IList inputDataList, out object? result) =>
        source is TSrc typed && outputSlotDataList is IReadOnlyList<TInput> candidates
            ? GetResult(typed, slotIndex, candidates, inputDataList, out result)
            : throw new NotSupportedException();
}

/// <inheritdoc/>
public interface ICommonRecipeOutput<TSrc, TInput, TResultInput, TResultOutput> : ICommonRecipeOutput<TSrc, TInput>
{
    bool GetResult(
        TSrc source,
        int slotIndex,
        IReadOnlyList<TInput> outputSlotDataList,
        IReadOnlyList<TResultInput> inputDataList,
        out TResultOutput? result)
    {
        var inputs = inputDataList as IList ?? inputDataList.ToArray();
        var satisfied = GetResult(source, slotIndex, outputSlotDataList, inputs, out var record);
        result = (TResultOutput?)record;
        return satisfied;
    }
}
