/*
 * Checks the easing functions and wave generators as plain functions of time, with no host or
 * scene. Eases are reached through Tween.Get and through a directly built evaluator, and waves
 * through their Evaluate methods.
 */
using CobaltMarten.Lib;

namespace CobaltMarten.Tests;

public sealed class CurveTests
{
    [Fact]
    public void Every_ease_meets_its_ends_exactly() => Assert.All(Enum.GetValues<Ease>(), ease =>
        Assert.Equal((0, 1), (Tween.Get(ease, false).Evaluate(0), Tween.Get(ease, false).Evaluate(1))));

    /// <summary>
    /// The cast goes by number and the comparison by name, so a reordered member in either enum
    /// fails here.
    /// </summary>
    [Fact]
    public void The_platforms_tween_eases_carry_the_same_numbers() =>
        Assert.Equal(Enum.GetNames<Ease>(), Enum.GetValues<Ease>().Select(ease => ((Lumwick.Platform.TweenEase)ease).ToString()));

    /// <summary>
    /// Reversing mirrors the curve: InQuad at 0.5 gives 1 - 0.5² = 0.75. Time is not clamped, since
    /// InQuad at 2 gives 4.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default, false, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, true, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, false, 2, 4)]
    [InlineData(Ease.InOutBack, false, 0.25f, -0.09968f)]
    [InlineData(Ease.OutBounce, false, 0.5f, 0.765625f)]
    public void Eases_follow_their_formulas(Ease ease, bool reversed, float t, float expected) =>
        Assert.Equal(expected, new TweenEaseEvaluator(ease, reversed).Evaluate(t), 1e-5f);

    [Fact]
    public void Waves_have_their_shapes()
    {
        float[] times = [0.125f, 0.375f, 0.625f, 0.875f];
        // The second octave adds half the height at twice the rate: at 0.375 the sum is 1 - 0.5 =
        // 0.5.
        var octaves = new OctaveWaveGenerator { octaves = 2, baseWave = new SquareWaveGenerator { SquareCycle = 1 } };

        Assert.Equal([1, 0, -1, 0], times.Select(new SquareWaveGenerator().Evaluate));
        Assert.Equal([0.5f, 0.5f, -0.5f, -0.5f], times.Select(new TriangleWaveGenerator().Evaluate));
        Assert.Equal([1, 1, -1, -1], times.Select(new OverdriveSineWaveGenerator { OverDrive = 3 }.Evaluate));
        Assert.Equal([1.5f, 0.5f, -0.5f, -1.5f], times.Select(octaves.Evaluate));
        Assert.NotEqual(new SimplexNoiseGenerator().Evaluate(0.3f), new SimplexNoiseGenerator { seed = 7 }.Evaluate(0.3f));
    }
}
