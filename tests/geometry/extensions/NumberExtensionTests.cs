/*
 * Fixes the results of the scalar helpers: power-of-two rounding, bit operations, wrapping and
 * mirroring into a range, guarded division and fast approximations of math functions. The cases
 * concentrate on edges such as zero, negative input, overflow, empty ranges and the upper bound,
 * where the signed, unsigned, integer and float overloads differ.
 */
namespace Tarnel.Tests;

public sealed class NumberExtensionTests
{
    /// <summary>
    /// The columns are the power not below, the power strictly above and the power not above: 64
    /// gives 64, 128, 64 and 65 gives 128, 128, 64. Zero maps to 0, 1, 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 1, 2, 1)]
    [InlineData(3, 4, 4, 2)]
    [InlineData(64, 64, 128, 64)]
    [InlineData(65, 128, 128, 64)]
    [InlineData(-5, 0, 0, 0)]
    public void Signed_powers_of_two(int value, int notBelow, int above, int notAbove)
    {
        Assert.Equal(notBelow, value.GENearestTwoPower());
        Assert.Equal(above, value.GNearestTwoPower());
        // The last column has no meaning for a negative value.
        if (value >= 0)
            Assert.Equal(notAbove, value.MinNearestTwoPower());
    }

    /// <summary>
    /// The logarithm rounds down, so 1025 gives 10 like 1024; zero and negative values give -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1024, 10)]
    [InlineData(1025, 10)]
    [InlineData(0, -1)]
    [InlineData(-8, -1)]
    public void Signed_log2(int value, int log) => Assert.Equal(log, value.TwoPower());

    [Fact]
    public void Unsigned_bit_tricks()
    {
        // The power above 0x80000001 would be 2^32, which does not fit in 32 bits, so the result
        // is 0.
        Assert.Equal([0u, 64u, 128u, 1u, 0u], new[] { 0u, 64u, 65u, 1u, 0x80000001u }.Select(v => v.GENearestTwoPower()));
        // The unsigned overload reports zero as -1 wrapped round, which is all bits set.
        Assert.Equal(0xFFFFFFFFu, 0u.TwoPower());
        Assert.Equal(10u, 1024u.TwoPower());
        Assert.Equal([32u, 31u, 0u, 22u], new[] { 0u, 1u, 0x80000000u, 0x3FFu }.Select(v => v.Clz()));
        // Inverse reverses the order of the bytes, not of the bits.
        Assert.Equal(0x04030201u, 0x01020304u.Inverse());
        Assert.Equal((ushort)0x0201, ((ushort)0x0102).Inverse());
        Assert.Equal(0u, 0x80000000u.GNearestTwoPower());
        Assert.Equal(64u, 65u.MinNearestTwoPower());
        Assert.Equal((16, 8), (13.AlignUp(8), 13.AlignDown(8)));
        Assert.Equal((16u, 8u), (13u.AlignUp(8), 13u.AlignDown(8)));
        // Zero passes as a power of two here, so callers that need a real one must exclude it
        // themselves.
        Assert.True(0.IsTwoPower() && 64.IsTwoPower() && !65.IsTwoPower() && 0u.IsTwoPower() && !6u.IsTwoPower());
    }

    /// <summary>
    /// The float version leaves max itself alone: 5 in 0..5 stays 5, while 6 wraps to 1 and -1 to
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 5f, 5f)]
    [InlineData(6f, 0f, 5f, 1f)]
    [InlineData(-1f, 0f, 5f, 4f)]
    [InlineData(3f, 2f, 2f, 2f)]
    public void Float_repeat_keeps_max(float value, float min, float max, float expected) =>
        Assert.Equal(expected, value.Repeat(min, max));

    /// <summary>
    /// The integer version excludes max, so 5 in 0..5 becomes 0; an empty range gives its single
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5, 0)]
    [InlineData(-1, 0, 5, 4)]
    [InlineData(12, 10, 13, 12)]
    [InlineData(7, 3, 3, 3)]
    public void Int_repeat_wraps_max(int value, int min, int max, int expected) =>
        Assert.Equal(expected, value.Repeat(min, max));

    [Fact]
    public void Mirror_remap_and_div()
    {
        Assert.Equal(0.5f, 1.5f.Mirror(0, 1));
        Assert.Equal(0.25f, (-0.25f).Mirror(0, 1));
        // An empty source range gives the lower target bound instead of dividing by zero.
        Assert.Equal(7f, 3f.Remap(2, 2, 7, 9));
        Assert.Equal(8f, 3f.Remap(2, 4, 7, 9));
        // 0 / 0 and infinity / infinity would be NaN in plain float arithmetic; Div gives 1.
        Assert.Equal(1f, 0f.Div(0));
        Assert.Equal(1f, float.PositiveInfinity.Div(float.PositiveInfinity));
        Assert.Equal(0.5f, 1f.Div(2));
        Assert.Equal((1f, 0f), (true.ToFloat(), false.ToFloat()));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Fast_arc_functions_are_close(float x)
    {
        Assert.Equal(MathF.Acos(x), x.FastAcos(), 0.001f);
        Assert.Equal(MathF.Asin(x), x.FastASin(), 0.001f);
        // Tripling x also covers arguments outside -1..1, and x + 1 below keeps the root's
        // argument from going negative.
        Assert.Equal(MathF.Atan(x * 3), (x * 3).FastATan(), 0.005f);
        Assert.Equal(MathF.Sqrt(x + 1), (x + 1).FastSqrt(), 0.1f);
    }
}
