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
    [InlineData(nameof(Ease.OutBounce), 0.85f, 0.945156)]
    [InlineData(nameof(Ease.OutBounce), 0.95f, 0.984531)]
    [InlineData(nameof(Ease.InBounce), 0.3f, 0.069375)]
    [InlineData(nameof(Ease.InOutQuad), 0.5f, 0.5)]
    [InlineData(nameof(Ease.InOutSine), 0.25f, 0.146447)]
    [InlineData(nameof(Ease.OutExpo), 0.5f, 0.96875)]
    [InlineData(nameof(Ease.InOutExpo), 0.25f, 0.015625)]
    [InlineData(nameof(Ease.InOutCirc), 0.75f, 0.933013)]
    [InlineData(nameof(Ease.OutBack), 0.5f, 1.087698)]
    [InlineData(nameof(Ease.InElastic), 0.9f, -0.25)]
    public void Eases_have_their_known_shapes(string name, float t, double expected) =>
        Assert.Equal(expected, typeof(Ease).Reflection().GetPropertyValue<IEaseEvaluator>(name)!.Evaluate(0, 1, t), 1e-5);

    [Fact]
    public void An_ease_is_shared_and_does_not_clamp_its_time()
    {
        Assert.Equal((12.5f, 50f), (Ease.InQuad.Evaluate(10, 20, 0.5f), Ease.InQuad.Evaluate(10, 20, 2)));
        Assert.Same(Ease.OutBounce, Ease.OutBounce);

        var curve = new KeyframeCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.NotSame(Ease.AnimationCurve(curve), Ease.AnimationCurve(curve));
        Assert.Equal(15, Ease.AnimationCurve(curve).Evaluate(10, 20, 0.5f), 1e-4);
    }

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
    public void Noise_is_zero_on_the_lattice_and_wraps_every_256_steps()
    {
        Assert.Equal((0f, 0f, 0f), (SimplexNoise.Generate(0), SimplexNoise.Generate(0, 0), SimplexNoise.Generate(0, 0, 0)));
        Assert.All([-300f, -1f, 7f, 255f], x => Assert.Equal(0f, SimplexNoise.Generate(x)));
        Assert.Equal(SimplexNoise.Generate(0.5f), SimplexNoise.Generate(-255.5f));
        Assert.Equal((255, 0, 1), (SimplexNoise.Mod(-1, 256), SimplexNoise.Mod(-256, 256), SimplexNoise.Mod(513, 256)));
    }

    [Fact]
    public void The_built_in_table_is_the_reference_permutation_twice_and_each_copy_is_new()
    {
        var table = SimplexNoise.MakePerm(0);
        var before = SimplexNoise.Generate(0.3f, 1.7f);

        Assert.Equal(512, table.Length);
        Assert.Equal(Enumerable.Range(0, 256), table[..256].Order().Select(value => (int)value));
        Assert.Equal(table[..256], table[256..]);
        Assert.Equal([151, 160, 137, 91], table[..4]);
        Assert.Equal([61, 156, 180], table[253..256]);

        table.AsSpan().Clear();
        Assert.Equal(151, SimplexNoise.MakePerm(0)[0]);
        Assert.Equal(before, SimplexNoise.Generate(0.3f, 1.7f));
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
