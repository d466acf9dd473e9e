namespace Tarnel;

/// <summary>The 32-bit xorshift generator of the library's seeded shuffles and jitters.</summary>
public static class XorShift
{
    private const uint OneBits = 0x3F800000;

    /// <summary>The state after one step. All arithmetic is unsigned and wraps.</summary>
    public static uint Next(uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    private const uint IndexSalt = 62;

    /// <summary>Three successive draws in [0, 1) (x first) of the generator that starts from the hash of seed + index.</summary>
    public static Vector3 UnitVector(uint seed, int index)
    {
        var state = Next(WangHash(unchecked(seed + (uint)index + IndexSalt)));
        var x = ToUnitFloat(state);
        state = Next(state);
        var y = ToUnitFloat(state);
        state = Next(state);
        return new Vector3(x, y, ToUnitFloat(state));
    }

    /// <summary>Thomas Wang's integer hash, which turns neighbouring seeds into unrelated starting states.</summary>
    public static uint WangHash(uint h)
    {
        h = (h ^ 61) ^ (h >> 16);
        h *= 9;
        h ^= h >> 4;
        h *= 0x27D4EB2D;
        h ^= h >> 15;
        return h;
    }

    /// <summary>A value in [0, 1) made of the upper 23 bits of the state.</summary>
    public static float ToUnitFloat(uint state) => BitConverter.UInt32BitsToSingle(OneBits | state >> 9) - 1f;
}
