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
        get => _rect.width > 0 ? _rect : new Rect(Vector2.Zero, TextureSize);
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
    public Rect UvRect => new(Rect.position / TextureSize, Rect.size / TextureSize);

    /// <summary>The rectangle that the sprite covers around its node, in units.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Rect.size / PixelsPerUnit;
            return new Rect(-Pivot * size, size);
        }
    }

    public Bounds Bounds => new(LocalRect.center, LocalRect.size);

    private Vector2 TextureSize => Texture is null ? Vector2.One : new Vector2(Texture.Width, Texture.Height);
}
