/*
 * Turns a seed and a sequence of values into a repeatable 32-bit number. Seed sets the
 * accumulator, each Eat folds one value into it, and the conversion to uint applies the final
 * mixing. The outcome depends on the order of the values eaten, and a step is lost if the hash
 * that Eat returns is dropped. The four-lane type runs the integer steps on each lane separately.
 */
namespace Tarnel.Math;

/// <summary>
/// A reduced xxHash32 for procedural values: start at the seed, eat ints and bytes, and read the avalanched value. It is
/// immutable: every step gives a new hash.
/// </summary>
public readonly struct SXXHash(uint accumulator)
{
    public const uint primeA = 2654435761;
    public const uint primeB = 2246822519;
    public const uint primeC = 3266489917;
    public const uint primeD = 668265263;
    public const uint primeE = 374761393;

    public readonly uint accumulator = accumulator;

    public static SXXHash Seed(int seed) => new(unchecked((uint)seed + primeE));

    public static uint RotateLeft(uint data, int steps) => System.Numerics.BitOperations.RotateLeft(data, steps);

    public static implicit operator uint(SXXHash hash) => Avalanche(hash.accumulator);

    /// <summary>
    /// Takes the number as a raw accumulator, so converting a hash to uint and back does not
    /// restore it: the avalanche has been applied in between.
    /// </summary>
    public static implicit operator SXXHash(uint accumulator) => new(accumulator);

    public static implicit operator SXXHash4(SXXHash hash) => new(new Vector4UInt(hash.accumulator));

    public SXXHash Eat(int data) => new(unchecked(RotateLeft(accumulator + (uint)data * primeC, 17) * primeD));

    /// <summary>
    /// Uses another prime pair and rotation than the int overload, so a byte 1 and an int 1 lead to
    /// different hashes.
    /// </summary>
    public SXXHash Eat(byte data) => new(unchecked(RotateLeft(accumulator + data * primeE, 11) * primeA));

    /// <summary>
    /// Each step is reversible modulo 2^32, so distinct accumulators keep distinct results; zero
    /// stays zero.
    /// </summary>
    internal static uint Avalanche(uint a)
    {
        a ^= a >> 15;
        a *= primeB;
        a ^= a >> 13;
        a *= primeC;
        a ^= a >> 16;
        return a;
    }
}

/// <summary><see cref="SXXHash"/> in four lanes, eating vectors of floats truncated to integers.</summary>
public readonly struct SXXHash4(Vector4UInt accumulator)
{
    public const uint primeB = SXXHash.primeB;
    public const uint primeC = SXXHash.primeC;
    public const uint primeD = SXXHash.primeD;
    public const uint primeE = SXXHash.primeE;

    public readonly Vector4UInt accumulator = accumulator;

    public static SXXHash4 Seed(Vector4 seed) => new((Vector4UInt)seed + new Vector4UInt(primeE));

    public static Vector4UInt RotateLeft(Vector4UInt data, int steps) => new(
        SXXHash.RotateLeft(data.X, steps), SXXHash.RotateLeft(data.Y, steps), SXXHash.RotateLeft(data.Z, steps),
            SXXHash.RotateLeft(data.W, steps));

    public static implicit operator Vector4UInt(SXXHash4 hash) => new(
        SXXHash.Avalanche(hash.accumulator.X), SXXHash.Avalanche(hash.accumulator.Y), SXXHash.Avalanche(hash.accumulator.Z),
        SXXHash.Avalanche(hash.accumulator.W));

    public static implicit operator SXXHash4(Vector4UInt accumulator) => new(accumulator);

    public SXXHash4 Eat(Vector4 data) => new(RotateLeft(accumulator + (Vector4UInt)data * primeC, 17) * primeD);
}
