namespace Lumwick.Platform;

/// <summary>An area of a texture with a pivot and a size in the world.</summary>
public sealed class Sprite : EngineObject
{
    [Authored] private Rect _rect;

    public Sprite()
    {
    }

    public Sprite(Texture texture) => (Texture, Name) = (texture, texture.Name);

    [Authored]
    public Texture? Texture { get; init; }

    /// <summary>The area in pixels; the whole texture unless it is set.</summary>
    public Rect Rect
    {
        get => RectOf(TextureSize);
        init => _rect = value;
    }

    /// <summary>The point that lies at the node's position, from (0, 0) bottom left to (1, 1).</summary>
    [Authored]
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    [Authored]
    public float PixelsPerUnit { get; init; } = 100;

    /// <summary>The pixels at the left, bottom, right and top that keep their size when the sprite is sliced.</summary>
    [Authored]
    public Vector4 Border { get; init; }

    /// <summary>The area in texture coordinates.</summary>
    public Rect UvRect => UvOf(Rect, TextureSize);

    /// <summary>The rectangle that the sprite covers around its node, in units.</summary>
    public Rect LocalRect => LocalOf(Rect);

    public Bounds Bounds => new(LocalRect.center, LocalRect.size);

    private Vector2 TextureSize => Texture is null ? Vector2.One : new Vector2(Texture.Width, Texture.Height);

    /// <summary>Both rectangles at once, for a renderer that draws the sprite every frame.</summary>
    internal void GetRects(out Rect local, out Rect uv)
    {
        var textureSize = TextureSize;
        var rect = RectOf(textureSize);
        (local, uv) = (LocalOf(rect), UvOf(rect, textureSize));
    }

    private Rect RectOf(Vector2 textureSize) => _rect.width > 0 ? _rect : new Rect(Vector2.Zero, textureSize);

    private static Rect UvOf(Rect rect, Vector2 textureSize) => new(rect.position / textureSize, rect.size / textureSize);

    private Rect LocalOf(Rect rect)
    {
        var size = rect.size / PixelsPerUnit;
        return new Rect(-Pivot * size, size);
    }
}
