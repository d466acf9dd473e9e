namespace Tarnel.Rendering;

/// <summary>Pixels of textures.</summary>
public static class RenderTextureExtension
{
    /// <summary>The pixel under a normalised coordinate; (1, 1) is one past the last pixel.</summary>
    public static Vector2Int GetPixelIndex(this Texture texture, Vector2 coords) =>
        new((int)MathF.Floor(coords.x * texture.Width), (int)MathF.Floor(coords.y * texture.Height));
}
