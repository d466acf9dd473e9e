namespace Tarnel;

/// <summary>The 32-bit xorshift generator of the library's seeded shuffles and jitters.</summary>
internal static class XorShift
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

    /// <summary>A value in [0, 1) made of the upper 23 bits of the state.</summary>
    public static float ToUnitFloat(uint state) => BitConverter.UInt32BitsToSingle(OneBits | state >> 9) - 1f;
}
