namespace Lumwick.Platform;

/// <summary>The one source of chance for play, so that a seed repeats a whole run. For the frame thread.</summary>
public static class SharedRandom
{
    private const int FloatSteps = 1 << 24;

    private static Random _source = new();

    /// <summary>From 0 to 1, both included.</summary>
    public static float Value => _source.Next(FloatSteps + 1) / (float)FloatSteps;

    public static Vector2 OnUnitCircle
    {
        get
        {
            var (sin, cos) = float.SinCosPi(Range(0f, 2f));
            return new Vector2(cos, sin);
        }
    }

    public static Vector2 InsideUnitCircle => OnUnitCircle * MathF.Sqrt(Value);

    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var ring = OnUnitCircle * MathF.Sqrt(1 - z * z);
            return new Vector3(ring.x, ring.y, z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>Any rotation, all equally likely.</summary>
    public static Quaternion Rotation
    {
        get
        {
            var share = Value;
            var first = OnUnitCircle * MathF.Sqrt(1 - share);
            var second = OnUnitCircle * MathF.Sqrt(share);
            return new Quaternion(first.x, first.y, second.x, second.y);
        }
    }

    public static void Seed(int seed) => _source = new Random(seed);

    /// <summary>From min up to but excluding max; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _source.Next(min, max);

    /// <summary>From min to max, both included.</summary>
    public static float Range(float min, float max) =>
        Math.Clamp(Scalar.LerpUnclamped(min, max, Value), Math.Min(min, max), Math.Max(min, max));

    /// <summary>A point of the box between the corners; the axes are drawn in the order x, y, z.</summary>
    public static Vector3 Range(Vector3 min, Vector3 max) => new(Range(min.x, max.x), Range(min.y, max.y), Range(min.z, max.z));

    public static Color ColorHsv(
        float minHue = 0, float maxHue = 1,
        float minSaturation = 0, float maxSaturation = 1,
        float minValue = 0, float maxValue = 1,
        float minAlpha = 1, float maxAlpha = 1) =>
        Color.FromHsv(Range(minHue, maxHue), Range(minSaturation, maxSaturation), Range(minValue, maxValue))
            .WithAlpha(Range(minAlpha, maxAlpha));
}
