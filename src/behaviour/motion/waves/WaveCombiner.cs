namespace CobaltMarten;

/// <summary>Folds several waves into one, in order and starting from 0.</summary>
public sealed class WaveCombiner : IWaveGenerator
{
    public List<CombineEntry?> waveGenerators = [];

    public enum CombineMode
    {
        Addition,
        Multiply,
        Min,
        Max,
    }

    public float Evaluate(float t)
    {
        float result = 0;
        foreach (var entry in waveGenerators)
        {
            if (entry?.generator?.Evaluate(t) is not { } value)
                continue;

            result = entry.mode switch
            {
                CombineMode.Addition => result + value,
                CombineMode.Multiply => result * value,
                CombineMode.Min => MathF.Min(result, value),
                CombineMode.Max => MathF.Max(result, value),
                _ => result,
            };
        }

        return result;
    }

    /// <summary>One wave, and how it joins the result so far.</summary>
    public sealed class CombineEntry
    {
        public CombineMode mode;
        public IWaveGenerator? generator;
    }
}
