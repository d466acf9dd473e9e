namespace Tarnel.Rendering;

/// <summary>The render queues that a pass draws, both bounds included.</summary>
public readonly record struct RenderQueueRange(int LowerBound, int UpperBound)
{
    public static RenderQueueRange Opaque { get; } = new(0, RenderQueue.LastOpaque);

    public static RenderQueueRange Transparent { get; } = new(RenderQueue.LastOpaque + 1, RenderQueue.Last);

    public static RenderQueueRange All { get; } = new(0, RenderQueue.Last);

    /// <summary>Applies the range to a description.</summary>
    public RendererListDescription Choose(RendererListDescription description) =>
        description with { FirstQueue = LowerBound, LastQueue = UpperBound };
}
