namespace Lumwick.Platform.UI;

/// <summary>A node that a ray caster found under a pointer. The default value stands for nothing.</summary>
public readonly record struct RaycastResult(SceneNode? Node, PointerRaycaster? Raycaster)
{
    /// <summary>From the camera.</summary>
    public float Distance { get; init; }

    /// <summary>The place among all results before they were sorted, set by the event system; the last tie-breaker.</summary>
    public int Index { get; init; }

    /// <summary>The place in a canvas's drawing order; higher is in front.</summary>
    public int Depth { get; init; }

    public int SortingLayer { get; init; }

    public int SortingOrder { get; init; }

    public int DisplayIndex { get; init; }

    public Vector3 WorldPosition { get; init; }

    public Vector3 WorldNormal { get; init; }

    public Vector2 ScreenPosition { get; init; }

    public bool IsValid => Node.IsAlive();

    public Camera? Camera => Raycaster.IfAlive()?.EventCamera;

    // What has no camera is drawn over all cameras.
    private float CameraDepth => Camera?.Depth ?? float.PositiveInfinity;

    /// <summary>Orders results from front to back.</summary>
    internal static int FrontFirst(RaycastResult a, RaycastResult b) =>
        (b.CameraDepth, b.SortingLayer, b.SortingOrder, a.Distance, b.Depth, a.Index).CompareTo(
            (a.CameraDepth, a.SortingLayer, a.SortingOrder, b.Distance, a.Depth, b.Index));
}
