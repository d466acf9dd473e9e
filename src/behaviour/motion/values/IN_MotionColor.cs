using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a colour, as a whole or channel by channel.</summary>
public sealed class IN_MotionColor : IN_MotionBase<ColorRef, Color>
{
    private const int Channels = 4;

    public BoolRef? animateR;
    public EaseEvalRef? easeR;
    public BoolRef? animateG;
    public EaseEvalRef? easeG;
    public BoolRef? animateB;
    public EaseEvalRef? easeB;
    public BoolRef? animateA;
    public EaseEvalRef? easeA;

    /// <summary>All channels with the one ease, in place of the flags and eases of their own.</summary>
    public BoolRef? animateAll = VRef.Basic.Bool(true);

    protected override void InitValues()
    {
        base.InitValues();
        for (var channel = 0; channel < Channels; channel++)
        {
            if (EaseOf(channel) is null)
                _from[channel] = _cacheVal.Value[channel];
        }
    }

    protected override void DoGoto(float normalizedTime)
    {
        var (color, target) = (_from, ReadTarget());
        for (var channel = 0; channel < Channels; channel++)
        {
            if (EaseOf(channel) is { } evaluator)
                color[channel] = Interpolate(color[channel], target[channel], evaluator, normalizedTime);
        }

        result.Required().Value = color;
    }

    /// <returns>Null for a channel that is not animated.</returns>
    private EaseEvalRef? EaseOf(int channel) => channel switch
    {
        _ when animateAll.Read() => ease.Required(),
        0 => animateR.Read() ? easeR.Required() : null,
        1 => animateG.Read() ? easeG.Required() : null,
        2 => animateB.Read() ? easeB.Required() : null,
        _ => animateA.Read() ? easeA.Required() : null,
    };
}
