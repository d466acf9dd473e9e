/*
 * Keeps 27 floats inline in the struct, so assigning one copies all its light and shares no array.
 * The indexer reaches them through one range-checked mapping, while equality and hashing run over
 * the whole block as a span.
 */
using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// Light from all directions as nine coefficients for each of red, green and blue; coefficient 0 is the constant term.
/// </summary>
public struct SphericalHarmonicsL2 : IEquatable<SphericalHarmonicsL2>
{
    public const int Coefficients = 9;

    private Values _values;

    /// <summary>Light of the same colour from every direction.</summary>
    public static SphericalHarmonicsL2 Uniform(Color color)
    {
        // The default is all zeros, so the eight coefficients after the constant one add no
        // direction to any channel.
        var result = default(SphericalHarmonicsL2);
        (result[0, 0], result[1, 0], result[2, 0]) = (color.r, color.g, color.b);
        return result;
    }

    /// <param name="channel">0 red, 1 green, 2 blue.</param>
    public float this[int channel, int coefficient]
    {
        readonly get => _values[Index(channel, coefficient)];
        set => _values[Index(channel, coefficient)] = value;
    }

    public static bool operator ==(SphericalHarmonicsL2 left, SphericalHarmonicsL2 right) => left.Equals(right);

    public static bool operator !=(SphericalHarmonicsL2 left, SphericalHarmonicsL2 right) => !left.Equals(right);

    /// <summary>
    /// Compares with float.Equals, under which NaN equals NaN, unlike the == of floats.
    /// </summary>
    public readonly bool Equals(SphericalHarmonicsL2 other) =>
        ((ReadOnlySpan<float>)_values).SequenceEqual(other._values);

    public override readonly bool Equals(object? obj) => obj is SphericalHarmonicsL2 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = default(HashCode);
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes((ReadOnlySpan<float>)_values));
        return hash.ToHashCode();
    }

    /// <summary>
    /// Channels lie one after another: channel 2, coefficient 3 gives 2 * 9 + 3 = 21. Both are
    /// checked, since channel 0 with coefficient 9 would otherwise land on green's constant term.
    /// </summary>
    private static int Index(int channel, int coefficient)
    {
        // As uint a negative index becomes huge, so one comparison rejects both ends.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)channel, 3u, nameof(channel));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)coefficient, (uint)Coefficients, nameof(coefficient));
        return channel * Coefficients + coefficient;
    }

    [InlineArray(3 * Coefficients)]
    private struct Values
    {
        /// <summary>
        /// The runtime repeats this field 27 times; an inline array must declare exactly one.
        /// </summary>
        private float _first;
    }
}
