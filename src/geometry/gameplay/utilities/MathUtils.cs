namespace Lumwick.GamePlay;

/// <summary>Wraps angles into one turn around zero.</summary>
public static class MathUtils
{
    /// <summary>Radians beyond ±π wrapped into [-π, π); π and -π themselves stay.</summary>
    public static float NormalizeRad(float rad) =>
        MathF.Abs(rad) > MathF.PI ? rad - MathF.Floor((rad + MathF.PI) / MathF.Tau) * MathF.Tau : rad;

    /// <summary>An angle beyond half the range wrapped into [-range/2, range/2); one at exactly half the range stays.</summary>
    public static float NormalizeDeg(float deg, float range = 360) =>
        MathF.Abs(deg) > range / 2 ? deg - MathF.Floor((deg + range / 2) / range) * range : deg;
}
