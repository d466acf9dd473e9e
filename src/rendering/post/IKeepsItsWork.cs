namespace Tarnel.Rendering;

/// <summary>A post effect that keeps its work across frames, redoing it only when what that work reads has changed.</summary>
internal interface IKeepsItsWork : IImageProcessing
{
    /// <summary>Whether the chain may run the effect through <see cref="Run"/>: not one of a type derived from it, whose own
    /// <see cref="IImageProcessing.Execute"/> may draw otherwise.</summary>
    bool Keeps { get; }

    /// <summary>
    /// Does what <see cref="IImageProcessing.Execute"/> does, but may leave the result in a texture of its own that it keeps,
    /// sampled as destination is, rather than in destination; returns where the result stands.
    /// </summary>
    RenderTargetId Run(
        ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, FilterMode sampled,
        RenderTextureDescriptor descriptor);

    /// <summary>Gives what it keeps back to the pool of temporary textures, as when its camera draws without it.</summary>
    void GiveBack();
}
