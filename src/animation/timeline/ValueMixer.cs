namespace Lumwick.Orvu.Timeline;

/// <summary>The arithmetic of one kind of blended value.</summary>
public interface IMixArithmetic<TBlend, TValue>
{
    static abstract TBlend Zero { get; }

    static abstract TBlend Accumulate(TBlend blended, TValue start, TValue end, float progress, float weight);

    /// <summary>Fills the rest of the weight with the current value: the new blended value and the result.</summary>
    static abstract (TBlend Blended, TValue Result) Fill(TBlend blended, float totalWeight, TValue current);
}

/// <summary>
/// Sums weighted interpolations of one channel over a frame, then gives the current value the weight that is left. Weights
/// are not normalised, and the interpolation is not clamped.
/// </summary>
public class ValueMixer<TBlend, TValue, TArithmetic>
    where TArithmetic : IMixArithmetic<TBlend, TValue>
{
    protected TBlend _blendedValue = TArithmetic.Zero;
    protected float _totalWeight;

    /// <summary>Whether some input blended into this frame; without one, the current value stays as it is.</summary>
    public bool HasWeight => _totalWeight != 0;

    public void SetupFrame()
    {
        _blendedValue = TArithmetic.Zero;
        _totalWeight = 0;
    }

    public void Blend(TValue start, TValue end, float progress, float inputWeight)
    {
        _totalWeight += inputWeight;
        _blendedValue = TArithmetic.Accumulate(_blendedValue, start, end, progress, inputWeight);
    }

    public TValue ApplyFrame(TValue current)
    {
        if (_totalWeight == 0)
            return current;

        (_blendedValue, var result) = TArithmetic.Fill(_blendedValue, _totalWeight, current);
        return result;
    }

    public void ApplyFrame(ref TValue current) => current = ApplyFrame(current);
}
