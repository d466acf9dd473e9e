using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Smooth noise: the same for the same seed and time.</summary>
public sealed class SimplexNoiseGenerator : CommonWaveGenerator
{
    /// <summary>0 stands for the built-in table.</summary>
    public int seed;

    private byte[]? _perm;
    private int _lastSeed;

    public void RandomSeed() => seed = SharedRandom.Range(int.MinValue, int.MaxValue);

    public override float Evaluate(float t)
    {
        if (seed != _lastSeed)
            (_lastSeed, _perm) = (seed, seed == 0 ? null : SimplexNoise.MakePerm(seed));

        return Amplitude * SimplexNoise.Generate(Periods(t), _perm);
    }
}

/// <summary>A new random number at every call, never beyond -1 and 1.</summary>
public sealed class RandomNoiseGenerator : IWaveGenerator
{
    [Authored]
    public float Amplitude { get; set; } = 1;

    public float Evaluate(float t) => Scalar.Clamp(Amplitude * (2 * SharedRandom.Value - 1), -1, 1);
}
