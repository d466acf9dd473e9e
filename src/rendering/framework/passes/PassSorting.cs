namespace Tarnel.Rendering;

/// <summary>The orders in which the framework's passes draw objects.</summary>
internal static class PassSorting
{
    /// <summary>
    /// Front to back is left out where the device hides covered fragments itself and the camera leaves the order open.
    /// </summary>
    public static SortingCriteria Opaque(Camera camera) =>
        GraphicsInfo.HasHiddenSurfaceRemovalOnGPU && camera.OpaqueSortMode == OpaqueSortMode.Default
            ? (SortingCriteria)GraphicsInfo.NoDistanceSortOpaque
            : SortingCriteria.CommonOpaque;

    public static SortingCriteria Transparent => SortingCriteria.CommonTransparent;
}
