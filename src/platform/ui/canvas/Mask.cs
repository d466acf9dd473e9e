namespace Lumwick.Platform.UI;

/// <summary>
/// Clips the graphics beneath it to the opaque pixels of the graphic on its own node, and hits to its rectangle.
/// </summary>
public sealed class Mask : UIBehaviour, IHitFilter
{
    /// <summary>Whether the graphic that gives the shape is itself seen.</summary>
    [Authored]
    public bool ShowGraphic { get; set; } = true;

    bool IHitFilter.AcceptsHit(Vector2 screenPoint, Camera? camera) => RectTransform.ContainsScreenPoint(screenPoint, camera);
}
