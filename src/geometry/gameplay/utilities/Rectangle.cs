/*
 * Reads seven placement values from a RectTransform through the constructor or the implicit
 * conversion, and Apply writes them to a target. No reference to the source is kept, so a later
 * change there needs a new capture.
 */
using Lumwick.Platform.UI;

namespace Lumwick.GamePlay;

/// <summary>A snapshot of an interface rectangle's placement that can be applied to another.</summary>
public struct Rectangle
{
    public Vector3 anchoredPosition;
    public Vector2 sizeDelta;
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 pivot;
    public Vector3 localEuler;
    /// <summary>
    /// Zero in a default value of this struct, so start from identity when building one by hand.
    /// </summary>
    public Vector3 localScale;

    public Rectangle(RectTransform rect)
    {
        anchoredPosition = rect.AnchoredPosition3D;
        sizeDelta = rect.SizeDelta;
        anchorMin = rect.AnchorMin;
        anchorMax = rect.AnchorMax;
        pivot = rect.Pivot;
        localEuler = rect.localEulerAngles;
        localScale = rect.localScale;
    }

    public Rectangle(Vector2 anchoredPosition)
    {
        // Fills every field first; without this the size, anchors, pivot and scale would stay
        // zero.
        this = identity;
        this.anchoredPosition = new Vector3(anchoredPosition.x, anchoredPosition.y, 0);
    }

    /// <summary>Centred on its parent, 100 by 100, unturned and unscaled.</summary>
    public static Rectangle identity => new()
    {
        sizeDelta = new Vector2(100, 100),
        anchorMin = new Vector2(0.5f, 0.5f),
        anchorMax = new Vector2(0.5f, 0.5f),
        pivot = new Vector2(0.5f, 0.5f),
        localScale = Vector3.One,
    };

    /// <summary>
    /// A source that fails IsAlive gives identity instead of reaching the constructor, which reads
    /// its argument unchecked.
    /// </summary>
    public static implicit operator Rectangle(RectTransform? rect) => rect.IsAlive() ? new Rectangle(rect) : identity;

    /// <summary>
    /// A target that fails IsAlive only logs a warning.
    /// </summary>
    public readonly void Apply(RectTransform? rect)
    {
        if (!rect.IsAlive())
        {
            EngineLog.Warning("You are trying apply to data to a null object!");
            return;
        }

        rect.AnchoredPosition3D = anchoredPosition;
        rect.SizeDelta = sizeDelta;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.localEulerAngles = localEuler;
        rect.localScale = localScale;
    }
}
