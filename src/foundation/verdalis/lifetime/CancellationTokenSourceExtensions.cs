namespace Verdalis;

/// <inheritdoc cref="Lumwick.Zorv.CancellationTokenSourceExtensions"/>
public static class CancellationTokenSourceExtensions
{
    /// <inheritdoc cref="Lumwick.Zorv.CancellationTokenSourceExtensions.Terminate"/>
    public static void Terminate(this CancellationTokenSource? tokenSrc) =>
        Lumwick.Zorv.CancellationTokenSourceExtensions.Terminate(tokenSrc);
}
