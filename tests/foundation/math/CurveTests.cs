using CsCheck;

namespace Lumwick.Zorv.Tests;

public class CurveTests
{
    [Fact]
    public void Every_ease_runs_from_one_endpoint_to_the_other()
    {
        var eases = typeof(Ease).GetProperties().Select(property => (IEaseEvaluator)property.GetValue(null)!).ToArray();

        Assert.Equal(31, eases.Length);
        Assert.All(eases, ease => Assert.Equal(10, ease.Evaluate(10, 20, 0), 1e-4));
        Assert.All(eases, ease => Assert.Equal(20, ease.Evaluate(10, 20, 1), 1e-4));
    }

    [Theory]
    [InlineData(nameof(Ease.InQuad), 2, 4)]
    [InlineData(nameof(Ease.OutSine), 0.3f, 0.45399)]
    [InlineData(nameof(Ease.InOutQuint), 0.75f, 0.984375)]
    [InlineData(nameof(Ease.InBack), 0.25f, -0.064137)]
    [InlineData(nameof(Ease.InOutBack), 0.75f, 1.099682)]
    [InlineData(nameof(Ease.OutElastic), 0.1f, 1.25)]
    [InlineData(nameof(Ease.InOutElastic), 0.4f, -0.117462)]
    [InlineData(nameof(Ease.OutBounce), 0.5f, 0.765625)]
    public void Eases_have_their_known_shapes(string name, float t, double expected) =>
        Assert.Equal(expected, typeof(Ease).Reflection().GetPropertyValue<IEaseEvaluator>(name)!.Evaluate(0, 1, t), 1e-5);

    [Fact]
    public void Noise_is_bounded_and_has_no_seams()
    {
        const float nudge = 1e-3f;
        var coordinate = Gen.Float[-300, 300];
        var table = SimplexNoise.MakePerm(7);

        Gen.Select(coordinate, coordinate, coordinate).Sample(
            (x, y, z) => IsSmooth(at => SimplexNoise.Generate(at, table), x)
                && IsSmooth(at => SimplexNoise.Generate(at, y), x)
                && IsSmooth(at => SimplexNoise.Generate(at, y, z), x),
            iter: 50_000);

        static bool IsSmooth(Func<float, float> noise, float x) =>
            Math.Abs(noise(x)) < 1.1 && Math.Abs(noise(x) - noise(x + nudge)) < 0.03;
    }

    [Fact]
    public void Noise_follows_its_table()
    {
        // Half way between the hashes 151 and 160, whose gradients are 8 and 1.
        Assert.Equal(0.395 * Math.Pow(0.75, 4) * (8 * 0.5 - 0.5), SimplexNoise.Generate(0.5f), 1e-6);
        Assert.Equal(SimplexNoise.Generate(0.3f, 1.7f), SimplexNoise.Generate(0.3f, 1.7f, SimplexNoise.MakePerm(0)));
        Assert.Equal(SimplexNoise.MakePerm(5), SimplexNoise.MakePerm(5));
        Assert.NotEqual(SimplexNoise.MakePerm(5), SimplexNoise.MakePerm(0));
    }
}
