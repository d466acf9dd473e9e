namespace Lumwick.Orvu.SimWorld;

/// <summary>Works out what a craft would give, and changes nothing. Null means that it would give nothing.</summary>
public interface ICraftCoreLogicData : IUnion<ICraftCoreLogicData>
{
    object? GetResult(ICraftInputSource? input);
}

/// <inheritdoc/>
public interface ICraftCoreLogicData<out TResult> : ICraftCoreLogicData
{
    new TResult? GetResult(ICraftInputSource? input);

    object? ICraftCoreLogicData.GetResult(ICraftInputSource? input) => GetResult(input);
}

/// <inheritdoc/>
public interface ICraftCoreLogicData<in TInput, out TResult> : ICraftCoreLogicData<TResult>
{
    TResult? GetResult(ICraftInputSource<TInput>? input);
}
