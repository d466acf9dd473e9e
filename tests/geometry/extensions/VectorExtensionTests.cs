/*
 * Checks the vector and quaternion helpers: octahedral and Morton codes, grid cells, turning and
 * interpolating directions, and quaternion powers. Hand-worked values fix the conventions, such as
 * bit lanes, degrees and rounding, while generated samples cover round trips and rounding errors.
 * A recurring concern is input at the edge of a formula's domain, such as a zero vector, parallel
 * vectors or a w slightly above one, where results must stay finite.
 */
namespace Tarnel.Tests;

public sealed class VectorExtensionTests
{
    private const float Precision = 1e-5f;

    [Fact]
    public void Octahedral_codes_of_the_poles_and_of_nothing()
    {
        // +z encodes to the middle of the square and -z to its corner. The zero vector has no
        // direction and shares the code of +z, so decoding cannot tell them apart.
        Assert.Equal(new Vector2(0, 0), new Vector3(0, 0, 1).PackOctQuadEncode());
        Assert.Equal(new Vector2(1, 1), new Vector3(0, 0, -1).PackOctQuadEncode());
        Assert.Equal(new Vector2(0, 0), Vector3.Zero.PackOctQuadEncode());
        Assert.Equal(new Vector3(0, 0, -1), new Vector2(1, 1).UnpackOctQuadEncode());
    }

    /// <summary>
    /// Samples come from a cube, and those close to the origin are filtered out because normalizing
    /// them would not give a dependable unit vector.
    /// </summary>
    [Fact]
    public void Octahedral_codes_round_trip_any_unit_direction() =>
        Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Float[-1, 1]).Where((x, y, z) => x * x + y * y + z * z > 1e-4f)
            .Sample((x, y, z) =>
            {
                var direction = new Vector3(x, y, z).Normalized;
                var back = direction.PackOctQuadEncode().UnpackOctQuadEncode();
                Assert.True((back - direction).Magnitude < 1e-3f, $"{direction} came back as {back}");
            }, seed: "0N0XIzNsQ0O2");

    /// <summary>
    /// Bits of x go to the highest lane, then y, then z, with y halved and z quartered first: y = 2
    /// becomes 1 and lands on bit 1, while y = 1 and z = 3 drop to 0. For x = 3 the spread bits are
    /// 1001 in binary, or 9, and 9 * 4 = 36.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 4u)]
    [InlineData(0, 2, 0, 2u)]
    [InlineData(0, 0, 4, 1u)]
    [InlineData(0, 1, 0, 0u)]
    [InlineData(0, 0, 3, 0u)]
    [InlineData(3, 0, 0, 36u)]
    public void Morton_codes_shift_y_and_z_before_spreading(float x, float y, float z, uint code) =>
        Assert.Equal(code, new Vector3(x, y, z).ToMorton());

    [Fact]
    public void Morton_lanes_decode_and_bits_spread()
    {
        // Ten set bits are spread to every third position, 0 to 27; the mask removes bit 30 from
        // the constant.
        Assert.Equal(0x49249249u & 0x3FFFFFFFu, 0x3FFu.ExpandBits());
        // Decoding reads the lowest lane as x and the highest as z, so x = 3, encoded as 36, comes
        // back as z = 3.
        Assert.Equal(new Vector3(0, 0, 3), new Vector3(3, 0, 0).ToMorton().DecodeMorton());
        Assert.Equal(new Vector3(1, 1, 1), 7u.DecodeMorton());
    }

    [Fact]
    public void Cells_and_neighbourhoods()
    {
        // Cells are found by rounding down, so -0.5 belongs to cell -1 rather than sharing cell 0
        // with small positive values.
        Assert.Equal(new Vector2Int(-1, 1), new Vector2(-0.5f, 1.5f).GetIndex(1));
        Assert.Equal(new Vector3Int(-1, 0, 2), new Vector3(-0.5f, 0.5f, 5f).GetIndex(2));
        var index = new Vector3Int(4, 5, 6);
        // Numbers 0 to 26 address the 3x3x3 block around a cell: 0 is the low corner, 13 the cell
        // itself and 26 the high corner.
        Assert.Equal(index - Vector3Int.One, index.Surround(0));
        Assert.Equal(index, index.Surround(13));
        Assert.Equal(index + Vector3Int.One, index.Surround(26));
        Assert.Equal(new Vector3Int(5, 4, 5), index.Surround(2));
        // Both halves go to the even neighbour here, 2.5 to 2 and -2.5 to -2.
        Assert.Equal(new Vector2(2, -2), new Vector2(2.5f, -2.5f).Round());
        Assert.Equal((new Vector2Int(2, -3), new Vector2Int(3, -2)), (new Vector2(2.5f, -2.5f).FloorToInt(), new Vector2(2.5f, -2.5f).CeilToInt()));
        Assert.Equal(3f, new Vector3(1, 3, 2).MaxValue());
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(-1, 2, -3).Abs());
        Assert.Equal(new Vector2(3, 8), new Vector2(1, 2).Multiply(3, 4));
        Assert.Equal(new Vector2(0.5f, 0.25f), new Vector2(1, 1).Divide(new Vector2(2, 4)));
    }

    [Fact]
    public void Turning_towards_a_target()
    {
        // The last argument is the largest turn in degrees. The target is 90 degrees clockwise, so
        // a step of 30 stops at -30 and the length stays 1.
        var turned = new Vector2(1, 0).SMoveTowards(new Vector2(0, -1), 30);
        Assert.Equal(1, turned.Magnitude, Precision);
        Assert.Equal(-30, MathF.Atan2(turned.y, turned.x) * Scalar.RadToDeg, 1e-3f);
        // A step as large as the remaining angle lands exactly on the target, without rounding
        // error.
        Assert.Equal(new Vector2(0, -1), new Vector2(1, 0).SMoveTowards(new Vector2(0, -1), 90));
        Assert.Equal(new Vector2(1, 0), new Vector2(1, 0).SMoveTowards(new Vector2(0, 1), 0));
        // A zero vector has no direction to turn from, so the target is returned at once.
        Assert.Equal(new Vector2(0, 1), Vector2.Zero.SMoveTowards(new Vector2(0, 1), 10));

        var up = new Vector3(1, 0, 0).SMoveTowards(new Vector3(0, 1, 0), 30);
        Assert.Equal(MathF.Cos(MathF.PI / 6), up.x, Precision);
        Assert.Equal(MathF.Sin(MathF.PI / 6), up.y, Precision);
        Assert.Equal(0, up.z);
        var down = new Vector3(1, 0, 0).SMoveTowards(new Vector3(0, -1, 0), 30);
        Assert.Equal(-MathF.Sin(MathF.PI / 6), down.y, Precision);
    }

    [Fact]
    public void Spherical_interpolation()
    {
        var half = new Vector2(1, 0).SLerp(new Vector2(0, 1), 0.5f);
        Assert.Equal(0.7071068f, half.x, Precision);
        Assert.Equal(0.7071068f, half.y, Precision);
        // Parallel vectors have an angle of zero, whose sine the usual formula divides by; here
        // the lengths blend instead, halfway from 1 to 3.
        Assert.Equal(new Vector2(2, 0), new Vector2(1, 0).SLerp(new Vector2(3, 0), 0.5f));
        // The factor is limited to 1, so 7 gives the end point.
        Assert.Equal(new Vector2(0, 1), new Vector2(1, 0).SLerp(new Vector2(0, 1), 7));
    }

    [Fact]
    public void A_pitch_of_ninety_degrees_and_products_of_unit_quaternions_stay_finite()
    {
        var pitch = Quaternion.AngleAxis(90, Vector3.Right);
        Assert.Equal(MathF.PI / 2, pitch.ToEuler().x, 1e-3f);
        // At this pitch the arc sine's argument is about 2 * w * x = 1, the limit of its domain,
        // where a rounding error could yield NaN.
        Assert.True(float.IsFinite(new Quaternion(0.70710677f, 0, 0, 0.70710677f).ToEuler().x));

        // An arc cosine of a w above 1 is NaN, so Pow has to cope with this slightly too long
        // quaternion.
        var product = new Quaternion(0, 0, 0, 1.0000001f);
        var power = product.Pow(0.5f);
        Assert.True(float.IsFinite(power.w) && float.IsFinite(power.x));
        var spin = Quaternion.AngleAxis(60, Vector3.Up);
        // Raising to a power scales the angle: half of 60 degrees is 30.
        var half = spin.Power(0.5f);
        Assert.Equal(Quaternion.AngleAxis(30, Vector3.Up).w, half.w, Precision);
        Assert.Equal(Quaternion.AngleAxis(30, Vector3.Up).y, half.y, Precision);
        // Subtract leaves the turn between the two, 60 - 20 = 40 degrees.
        var difference = spin.Subtract(Quaternion.AngleAxis(20, Vector3.Up));
        Assert.Equal(Quaternion.AngleAxis(40, Vector3.Up).w, difference.w, Precision);
    }

    [Fact]
    public void Unit_products_with_w_just_above_one_stay_finite() =>
        Gen.Select(Gen.Float[-180, 180], Gen.Float[-180, 180]).Sample((a, b) =>
        {
            // The two turns nearly cancel and leave a tiny angle, so w comes out close to 1 and
            // rounding can push it just above.
            var product = Quaternion.AngleAxis(a, Vector3.Up) * Quaternion.AngleAxis(-a + b * 1e-6f, Vector3.Up);
            var power = product.Pow(0.37f);
            // One NaN or infinite component makes the sum non-finite, so a single check covers all
            // four.
            Assert.True(float.IsFinite(power.x + power.y + power.z + power.w), $"{product} gave {power}");
            Assert.True(float.IsFinite(product.ToEuler().x));
        }, seed: "0N0XIzNsQ0O2");
}
