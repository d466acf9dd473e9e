namespace Lumwick.Platform;

/// <summary>Draws a sprite in its node's xy plane. Neighbours in the order with one texture and material make one draw.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored]
    public Sprite? Sprite { get => field.IfAlive(); set; }

    [Authored]
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture about its pivot.</summary>
    [Authored]
    public bool FlipX { get; set; }

    [Authored]
    public bool FlipY { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var area = Area;
            return new Bounds(area.center, area.size).Transformed(Transform.LocalToWorld);
        }
    }

    protected override Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>The covered rectangle; a flipped side is negative.</summary>
    private Rect Area => Flipped(Sprite?.LocalRect ?? default);

    protected internal override bool IsDrawnBy(Camera camera) => Sprite is not null;

    protected internal override void Draw(in DrawCall call)
    {
        if (Sprite is not { } sprite)
        {
            return;
        }

        sprite.GetRects(out var local, out var uv);
        var area = Flipped(local);
        ref readonly var toWorld = ref Transform.LocalToWorld;
        var right = new Vector3(toWorld.m00, toWorld.m10, toWorld.m20) * area.width;
        var up = new Vector3(toWorld.m01, toWorld.m11, toWorld.m21) * area.height;
        call.DrawQuad(toWorld.MultiplyPoint3x4(area.position), right, up, sprite.Texture, uv, Color);
    }

    private Rect Flipped(Rect area)
    {
        var flip = new Vector2(FlipX ? -1f : 1f, FlipY ? -1f : 1f);
        return new Rect(area.position * flip, area.size * flip);
    }
}
