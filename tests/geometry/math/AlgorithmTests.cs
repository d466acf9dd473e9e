/*
 * Checks the numeric helpers of Algorithm against values that can be worked out by hand: sample
 * sequences, solid angles, easing and Hermite curves, Fourier transforms, window functions and
 * arithmetic progressions. The tests share nothing but the tolerance Precision and can run in any
 * order. They compare calls with known numbers or limits, while the transform round trip draws
 * random signals and checks a property instead.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class AlgorithmTests
{
    private const float Precision = 1e-5f;

    /// <summary>
    /// The digits of the index in the given radix are mirrored behind the point: 3 is 11 in base 2
    /// and gives 1/2 + 1/4 = 0.75. An index of zero or below gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0.5f)]
    [InlineData(2, 2, 0.25f)]
    [InlineData(3, 2, 0.75f)]
    [InlineData(1, 3, 1f / 3)]
    [InlineData(0, 5, 0f)]
    [InlineData(-3, 2, 0f)]
    public void Halton_sequence(int index, int radix, float value) => Assert.Equal(value, Algorithm.GetHalton(index, radix), Precision);

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_radix_below_two_is_refused_instead_of_looping_for_ever(int radix) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Algorithm.GetHalton(3, radix));

    [Fact]
    public void Bit_reversal_and_hammersley_points()
    {
        // The second argument is the number of low bits mirrored: 001 becomes 100 and 110 becomes
        // 011. Both 0 and 32 mirror the whole word, so bit 0 lands on bit 31.
        Assert.Equal(4u, Algorithm.BitReverse(1, 3));
        Assert.Equal(3u, Algorithm.BitReverse(6, 3));
        Assert.Equal(0x80000000u, Algorithm.BitReverse(1, 0));
        Assert.Equal(0x80000000u, Algorithm.BitReverse(1, 32));
        Assert.Equal(new Vector2(0, 0), Algorithm.GetHammersley(0, 4));
        Assert.Equal(new Vector2(0.25f, 0.5f), Algorithm.GetHammersley(1, 4));
    }

    [Fact]
    public void Texel_solid_angles_cover_a_cube_face()
    {
        const int size = 16;
        var total = 0f;
        // i % size is the column and i / size the row. The integer division must come before the
        // cast to float, or the rows would get fractions.
        for (var i = 0; i < size * size; i++)
            total += Algorithm.DifferentialSolidAngle((float)(i % size) / size, (float)(i / size) / size, 1f / size);

        // The 4π of a whole sphere falls evenly on six faces, about 2.094 each. A sum of 256 terms
        // gets a wider tolerance than Precision.
        Assert.Equal(4 * MathF.PI / 6, total, 1e-3f);
        Assert.Equal(1, Algorithm.SphereSample(0.3f, 0.7f).Magnitude, Precision);
        Assert.Equal(Vector3.Forward, Algorithm.SphereSample(0, 0.4f));
    }

    [Fact]
    public void Easing_curves_meet_their_ends()
    {
        Func<float, float>[] curves =
        [
            Algorithm.Ease.Linear, Algorithm.Ease.QuadraticIn, Algorithm.Ease.QuadraticOut, Algorithm.Ease.QuadraticInOut,
            Algorithm.Ease.CubicIn, Algorithm.Ease.CubicOut, Algorithm.Ease.CubicInOut, Algorithm.Ease.SineIn,
            Algorithm.Ease.SineOut, Algorithm.Ease.SineInOut, Algorithm.Ease.Exponentialn, Algorithm.Ease.ExponentialOut,
            Algorithm.Ease.ExponentialInOut, Algorithm.Ease.CircularIn, Algorithm.Ease.CircularOut, Algorithm.Ease.CircularInOut,
            Algorithm.Ease.BackIn, Algorithm.Ease.BackOut, Algorithm.Ease.BackInOut, Algorithm.Ease.BounceOut,
            Algorithm.Ease.BounceIn, Algorithm.Ease.BounceInOut, Algorithm.Ease.ElasticIn, Algorithm.Ease.ElasticOut,
            Algorithm.Ease.ElasticInOut,
        ];

        Assert.Equal(25, curves.Length);
        // Rounding to three decimals lets a curve miss its ends by a little rounding error, under
        // 0.0005.
        Assert.All(curves, curve => Assert.Equal((0f, 1f), (MathF.Round(curve(0), 3), MathF.Round(curve(1), 3))));
        Assert.Equal(0.5f, Algorithm.Ease.QuadraticInOut(0.5f), Precision);
        Assert.Equal(0.75f, Algorithm.Ease.BounceOut(0.54545456f), Precision);
        Assert.True(Algorithm.Ease.BackIn(0.3f) < 0);
    }

    [Fact]
    public void Hermite_curves_hit_their_ends_with_their_slopes()
    {
        // x is the value and y the slope at an end. At 0.5 the sum is 0.5 * 1 + 0.125 * 2 + 0.5 *
        // 5 - 0.125 * -1 = 3.375.
        var (start, end) = (new Vector2(1, 2), new Vector2(5, -1));

        Assert.Equal(start, Algorithm.Interpolation.HermiteLerp(start, end, 0));
        Assert.Equal(end, Algorithm.Interpolation.HermiteLerp(start, end, 1));
        Assert.Equal(3.375f, Algorithm.Interpolation.HermiteLerp(start, end, 0.5f).x, Precision);
    }

    [Fact]
    public void Transforms_of_an_impulse_and_of_a_constant()
    {
        var impulse = new Vector2[4];
        impulse[0] = new Vector2(1, 0);
        var constant = Enumerable.Repeat(new Vector2(1, 0), 4).ToArray();
        var output = new Vector2[4];

        Algorithm.Signals.FFT(impulse, output, inverse: false);
        Assert.All(output, bin => Assert.Equal(new Vector2(1, 0), bin));
        // The output array is used again, so the expected zeros also show that the ones of the
        // first call were overwritten.
        Algorithm.Signals.FFT(constant, output, inverse: false);
        Assert.Equal([new(4, 0), default, default, default], output);
    }

    /// <summary>
    /// Lengths are powers of two from 2 to 512. Neither direction divides by the length, so the
    /// round trip scales the input by it, and the tolerance grows along with it.
    /// </summary>
    [Fact]
    public void A_forward_then_inverse_transform_gives_n_times_the_input() =>
        Gen.Int[1, 9].SelectMany(bits => Gen.Select(Gen.Float[-10, 10], Gen.Float[-10, 10]).Array[1 << bits]).Sample(pairs =>
        {
            var input = pairs.Select(pair => new Vector2(pair.Item1, pair.Item2)).ToArray();
            var spectrum = new Vector2[input.Length];
            var back = new Vector2[input.Length];

            Algorithm.Signals.FFT(input, spectrum, inverse: false);
            Algorithm.Signals.FFT(spectrum, back, inverse: true);

            for (var i = 0; i < input.Length; i++)
                Assert.True((back[i] - input[i] * input.Length).Magnitude < 1e-3f * input.Length, $"sample {i} of {input.Length}");
        }, seed: "0N0XIzNsQ0O2");

    [Fact]
    public void A_transform_names_a_wrong_count()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Algorithm.Signals.FFT(new Vector2[3], new Vector2[3], false));
        Assert.Equal("Input signals count is not valid.", error.Message);
        var mismatch = Assert.Throws<ArgumentOutOfRangeException>(() => Algorithm.Signals.FFT(new Vector2[4], new Vector2[8], false));
        // The framework appends the parameter name to this message, so only its start is compared.
        Assert.StartsWith("Output signals count must equal to input signals count.", mismatch.Message);
        using var samples = new NativeArray<Vector2>([new(1, 0), new(2, 0), new(3, 0), new(4, 0)], Allocator.Job);
        // Input and output may not be the same array. The sample read afterwards still holds its
        // value, so the refusal comes before it is written.
        Assert.Throws<ArgumentException>(() => Algorithm.Signals.FFT(samples, samples, false));
        Assert.Equal(new Vector2(2, 0), samples[1]);
        Assert.Throws<InvalidOperationException>(() => Algorithm.Signals.FFT(new Vector2[1], new Vector2[1], false));
    }

    [Fact]
    public void Windows_shape_the_samples()
    {
        const int count = 8;
        Assert.Equal(0, Algorithm.Signals.Hanning(0, count), Precision);
        Assert.Equal(0, Algorithm.Signals.Hanning(count - 1, count), Precision);
        Assert.Equal(0.08f, Algorithm.Signals.Hamming(0, count), Precision);
        // Unlike Hanning, this window does not start at zero.
        Assert.Equal(0.25f, Algorithm.Signals.Triangle(0, 4), Precision);
        Assert.Equal(Algorithm.Signals.Blackman(1, count), Algorithm.Signals.Blackman(count - 2, count), Precision);

        var samples = Enumerable.Repeat(2f, count).ToArray();
        // The array overload multiplies the samples in place, so a 2 ends as twice the window's
        // value at its index.
        Algorithm.Signals.BlackmanHarris(samples);
        Assert.Equal(2 * Algorithm.Signals.BlackmanHarris(3, count), samples[3], Precision);
        Algorithm.Signals.Triangle(Array.Empty<float>());
    }

    /// <summary>
    /// n is the index of the last term, not the number of terms: n = 2 adds 1 + 2 + 3 = 6. The sum
    /// for 100,000 is past the range of int.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 6)]
    [InlineData(0, 3, 5, 3)]
    [InlineData(100_000, 0, 1, 5.00005e9f)]
    public void Arithmetic_sums(int n, float first, float delta, float sum) =>
        Assert.Equal(sum, Algorithm.Progression.ComputeArithmeticSum(n, first, delta));

    /// <summary>
    /// The result counts the whole terms that fit: three terms need 6, so 5.9 gives 2. With a delta
    /// of 0 it is the sum over the first term, 5 / 2 cut to 2.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 1, 3)]
    [InlineData(5.9f, 1, 1, 2)]
    [InlineData(5, 2, 0, 2)]
    public void Arithmetic_term_counts(float sum, float first, float delta, int terms) =>
        Assert.Equal(terms, Algorithm.Progression.ComputeArithmeticIndex(sum, first, delta));
}
