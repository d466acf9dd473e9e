namespace Lumwick.Orvu.SimWorld;

/// <summary>What a craft reads its ingredients from.</summary>
public interface ICraftInputSource
{
    object? Input { get; }
}

/// <inheritdoc/>
public interface ICraftInputSource<out TSource> : ICraftInputSource
{
    new TSource Input { get; }
}
