using Lumwick.Platform.UI;

namespace Tarnel.Rendering;

/// <summary>A painting board shown by the raw image on its node: screen positions map onto the image's rectangle.</summary>
public sealed class UIPaintingBoard : PaintingBoard
{
    private RawImage? m_Image;
    private readonly Vector3[] m_Corners = new Vector3[4];
    private Rect m_Rect;

    /// <summary>The image's rectangle in screen pixels, as of the last <see cref="RefreshRect"/>.</summary>
    public Rect ScreenRect => m_Rect;

    /// <summary>Measures the image's rectangle on the screen again, after it has moved or changed size.</summary>
    public void RefreshRect()
    {
        if (!m_Image.IsAlive())
        {
            return;
        }

        ((RectTransform)m_Image.Transform).GetWorldCorners(m_Corners);
        var camera = m_Image.Node.GetComponentAbove<Canvas>(includeInactive: true)
            ?.Root is { Mode: CanvasMode.Camera } canvas ? canvas.WorldCamera : null;
        var lower = ScreenSpace.FromWorld(m_Corners[0], camera);
        var upper = ScreenSpace.FromWorld(m_Corners[2], camera);
        m_Rect = new Rect(lower.x, lower.y, upper.x - lower.x, upper.y - lower.y);
    }

    public override Vector2 ScreenToPixel(Vector2 screenPosition)
    {
        var pixel = screenPosition - new Vector2(m_Rect.x, m_Rect.y);
        if (Width <= 0 && Height <= 0)
        {
            return pixel;
        }

        return new Vector2(pixel.x * (Width / m_Rect.width), pixel.y * (Height / m_Rect.height));
    }

    protected override void OnCreated() => m_Image = GetComponent<RawImage>();

    protected override void OnEnabled() => RefreshRect();
}
