using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>Keeps NaN and infinity away from the solvers, where one such number spreads to everything that it touches.</summary>
internal static class Finite
{
    public static bool IsFinite(this Vector3 value) => float.IsFinite(value.x + value.y + value.z);

    public static bool IsFinite(this Quaternion value) => float.IsFinite(value.x + value.y + value.z + value.w);

    public static Vector3 Require(Vector3 value, [CallerMemberName] string member = "") =>
        value.IsFinite() ? value : throw new ArgumentException($"{member} must be finite, but is {value}.");

    public static float Require(float value, [CallerMemberName] string member = "") => Require(new Vector3(value, 0), member).x;

    /// <summary>
    /// The value, or the fallback when it is no number or below
    /// <paramref name="min"/>. For values that files set, which pass no setter.
    /// </summary>
    public static float OrDefault(float value, float fallback, float min = float.NegativeInfinity) =>
        float.IsFinite(value) && value >= min ? value : fallback;

    public static float RequirePositive(float value, [CallerMemberName] string member = "") =>
        Require(value, member) > 0 ? value : throw new ArgumentException($"{member} must be above 0, but is {value}.");
}
