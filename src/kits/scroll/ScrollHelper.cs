namespace Lumwick.Orvu.Kits;

public static class ScrollHelper
{
    public static float GetScrollValFromVector2(Vector2 v) => v.x + v.y;

    /// <summary>Where <paramref name="val"/> lies between the bounds, as a fraction raised to <paramref name="pow"/>.</summary>
    public static float GetElasticFactor(float val, float min, float max, float pow) => MathF.Pow((val - min) / (max - min), pow);
}
