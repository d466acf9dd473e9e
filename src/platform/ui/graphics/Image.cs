namespace Lumwick.Platform.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,

    /// <summary>The corners keep their size; the edges and the middle stretch.</summary>
    Sliced,

    /// <summary>The corners keep their size; the edges and the middle repeat from the lower left.</summary>
    Tiled,

    /// <summary>Only a share of the picture is shown.</summary>
    Filled,
}

/// <summary>The way in which a filled image grows with its amount. The round ones start at the top.</summary>
public enum FillMethod
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
    Clockwise,
    CounterClockwise,
}

/// <summary>Shows a sprite, or without one a plain rectangle.</summary>
public class Image : Graphic, ILayoutElement
{
    // A sprite with this many pixels to a world unit shows one pixel on each unit of the canvas.
    private const float ReferencePixelsPerUnit = 100;

    [Authored]
    public Sprite? Sprite { get => field.IfAlive(); set => Change(ref field, value); }

    [Authored]
    public ImageType Type { get; set => Change(ref field, value); }

    /// <summary>Fits a simple or filled image into the rectangle without distortion.</summary>
    [Authored]
    public bool PreserveAspect { get; set => Change(ref field, value); }

    [Authored]
    public FillMethod FillMethod { get; set => Change(ref field, value); } = FillMethod.Clockwise;

    [Authored]
    public float FillAmount { get; set => Change(ref field, Scalar.Clamp01(value)); } = 1;

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>Pixels of the sprite for each unit of the canvas.</summary>
    public float PixelsPerUnit => (Sprite?.PixelsPerUnit ?? ReferencePixelsPerUnit) / ReferencePixelsPerUnit;

    /// <summary>The size of the sprite in units of the canvas.</summary>
    public Vector2 NativeSize => (Sprite?.Rect.size ?? Vector2.Zero) / PixelsPerUnit;

    /// <summary>The texture coordinates of the sprite.</summary>
    public Rect OuterUv => Sprite?.UvRect ?? WholeTexture;

    /// <summary>The texture coordinates of the sprite without its border.</summary>
    public Rect InnerUv => Sprite is { Texture: { } texture } sprite
        ? ImageShapes.Inset(OuterUv, sprite.Border, new Vector2(1f / texture.Width, 1f / texture.Height))
        : WholeTexture;

    private Vector4 Border => (Sprite?.Border ?? Vector4.Zero) / PixelsPerUnit;

    private Vector2 BorderSize => new(Border.x + Border.z, Border.y + Border.w);

    public void SetNativeSize()
    {
        if (Sprite is null)
            return;

        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = NativeSize;
    }

    public virtual LayoutSize Measure(Axis axis) =>
        new(0, (Type is ImageType.Sliced or ImageType.Tiled ? BorderSize : NativeSize).Along(axis));

    protected override void PopulateMesh(UIMesh mesh)
    {
        var shapes = new ImageShapes(mesh, Color, OuterUv);
        switch (Type)
        {
            case ImageType.Sliced or ImageType.Tiled when Sprite is not null:
                var tile = Type == ImageType.Tiled ? NativeSize - BorderSize : Vector2.Zero;
                shapes.AddNineParts(RectTransform.Rect, Border, InnerUv, tile);
                break;
            case ImageType.Filled:
                shapes.AddFilled(DrawnArea(), FillMethod, FillAmount);
                break;
            default:
                mesh.AddQuad(DrawnArea(), Color, OuterUv);
                break;
        }
    }

    private Rect DrawnArea()
    {
        var rect = RectTransform.Rect;
        if (!PreserveAspect || NativeSize is not { x: > 0, y: > 0 } native)
            return rect;

        var size = native * Math.Min(rect.width / native.x, rect.height / native.y);
        return new Rect(-size * RectTransform.Pivot, size);
    }
}
