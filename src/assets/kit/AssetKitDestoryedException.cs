namespace Lumwick.Orvu.Assets;

/// <summary>A kit was used after its resource manager had been disposed. Callers treat it as a cancellation.</summary>
public sealed class AssetKitDestoryedException(string name)
    : OperationCanceledException($"The instance {name} has been destroyed.");
