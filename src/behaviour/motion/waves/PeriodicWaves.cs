using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The settings that all scalable waves share.</summary>
public abstract class CommonWaveGenerator : ICommonWaveGenerator
{
    [Authored]
    public float Amplitude { get; set; } = 1;

    [Authored]
    public float Frequency { get; set; } = 1;

    /// <summary>In seconds. It delays a sine and advances every other wave.</summary>
    [Authored]
    public float Offset { get; set; }

    public abstract float Evaluate(float t);

    public ICommonWaveGenerator Clone() => (ICommonWaveGenerator)MemberwiseClone();

    protected float Periods(float t) => (Offset + t) * Frequency;
}

/// <summary>A sine wave.</summary>
public class SineWaveGenerator : CommonWaveGenerator
{
    public const float PI2 = MathF.Tau;

    /// <summary>A sine needs no preparation; callers may ask for one all the same.</summary>
    public void Initialize()
    {
    }

    public override float Evaluate(float t) => Amplitude * MathF.Sin((t - Offset) * Frequency * PI2);
}

/// <summary>A sine wave that is amplified and then clipped at its amplitude.</summary>
public sealed class OverdriveSineWaveGenerator : SineWaveGenerator
{
    [Authored]
    public float OverDrive { get; set; } = 1;

    public override float Evaluate(float t) => Scalar.Clamp(OverDrive * base.Evaluate(t), -Amplitude, Amplitude);
}

/// <summary>A positive pulse and a negative one in each period, with rests at 0 between them.</summary>
public sealed class SquareWaveGenerator : CommonWaveGenerator
{
    /// <summary>The share of each half period that its pulse fills.</summary>
    [Authored]
    public float SquareCycle { get; set; } = 0.5f;

    public override float Evaluate(float t)
    {
        if (SquareCycle == 0)
            return 0;

        var phase = Periods(t) % 1;
        var pulse = SquareCycle / 2;
        if (phase <= pulse)
            return Amplitude;

        return phase > 0.5f && phase <= 0.5f + pulse ? -Amplitude : 0;
    }
}

/// <summary>A triangle wave.</summary>
public sealed class TriangleWaveGenerator : CommonWaveGenerator
{
    /// <summary>The share of a period in which it rises.</summary>
    [Authored]
    public float TriCycle { get; set; } = 0.5f;

    public override float Evaluate(float t)
    {
        var phase = Periods(t) % 1;
        var rise = TriCycle / 2;
        var fall = 0.5f - rise;
        return Amplitude * phase switch
        {
            _ when phase <= rise => Ramp(0, 1, phase, rise),
            <= 0.5f => Ramp(1, 0, phase - rise, fall),
            _ when phase <= 0.5f + fall => Ramp(0, -1, phase - 0.5f, fall),
            _ => Ramp(-1, 0, phase - (0.5f + fall), rise),
        };
    }

    private static float Ramp(float from, float to, float position, float length) =>
        length == 0 ? to : Scalar.Lerp(from, to, position / length);
}

/// <summary>The same number at all times.</summary>
public sealed class ConstantNumberGenerator : IWaveGenerator
{
    public float number;

    public float Evaluate(float t) => number;
}
