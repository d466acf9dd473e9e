namespace Orvu.Testing;

public static class PixelAssert
{
    /// <summary>Fails unless the pixel, counted from the bottom left, has that red, green and blue.</summary>
    public static void ShouldShow(this Texture2D picture, int x, int y, Color expected, float tolerance = 0.02f)
    {
        var actual = picture.GetPixel(x, y);
        if (Math.Max((actual - expected).MaxComponent, (expected - actual).MaxComponent) > tolerance)
        {
            throw new InvalidOperationException($"The pixel at ({x}, {y}) is {actual}, not {expected}.");
        }
    }
}
