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

/// <summary>The orders in which the framework's passes draw objects.</summary>
public static class PassSorting
{
    /// <summary>Front to back is left out where the device hides covered fragments itself and the camera leaves the order open.</summary>
    public static SortingCriteria Opaque(Camera camera) =>
        GraphicsInfo.HasHiddenSurfaceRemovalOnGPU && camera.OpaqueSortMode == OpaqueSortMode.Default
            ? (SortingCriteria)GraphicsInfo.NoDistanceSortOpaque
            : SortingCriteria.CommonOpaque;

    public static SortingCriteria Transparent => SortingCriteria.CommonTransparent;
}
