namespace Lumwick.Platform.UI;

/// <summary>Shows any texture, such as a render texture or a downloaded picture.</summary>
public class RawImage : Graphic
{
    [Authored]
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture to show.</summary>
    [Authored]
    public Rect UvRect { get; set => Change(ref field, value); } = WholeTexture;

    public override Texture? MainTexture => Texture;

    /// <summary>Makes the rectangle one unit for each texel shown.</summary>
    public void SetNativeSize()
    {
        if (!Texture.IsAlive())
            return;

        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(Texture.Width, Texture.Height) * UvRect.size;
    }

    protected override void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, Color, UvRect);
}
