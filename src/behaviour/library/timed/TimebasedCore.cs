using Lumwick.Platform;
using static CobaltMarten.InstructionState;

namespace CobaltMarten;

/// <summary>The clock of a timed instruction. It reads the duration, direction and kind of time anew at every step.</summary>
public sealed class TimebasedCore(ITimebasedInstruction ins)
{
    /// <summary>Seconds on the instruction's own axis.</summary>
    public float TimeElapsed { get; set; }

    public float TimeSpecified { get; set; }

    /// <summary>While set, <see cref="UpdateTime"/> jumps to <see cref="TimeSpecified"/> instead of advancing.</summary>
    public bool IsSpecifyingTime { get; set; }

    /// <summary>Always true for an instruction without length.</summary>
    public bool IsEndOfMotion =>
        ins.Duration is not (> 0 and var duration) || Scalar.Approximately(ins.IsReverse ? 0 : duration, TimeElapsed);

    /// <summary>The share of the duration at which the clock stands; 1 without a duration.</summary>
    public float NormalizedTime => ins.Duration is > 0 and var duration ? TimeElapsed / duration : 1;

    /// <summary>The elapsed time, but exactly the end once that counts as reached, so no clip there is missed.</summary>
    internal float Playhead => !IsEndOfMotion ? TimeElapsed : ins.IsReverse ? 0 : ins.Duration;

    public void ResetTime() => TimeElapsed = ins.IsReverse ? ins.Duration : 0;

    /// <summary>Moves the clock and gives the normalised time. Ticks stop at the end; a specified time may lie outside.</summary>
    public float UpdateTime(TimeSession time)
    {
        float end = ins.IsReverse ? 0 : 1;
        if (ins.Duration is not (> 0 and var duration))
            return end;

        var delta = ins.UseUnscaledDeltaTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (IsSpecifyingTime)
            TimeElapsed = TimeSpecified;
        else
            TimeElapsed = ins.IsReverse ? MathF.Max(TimeElapsed - delta, 0) : MathF.Min(TimeElapsed + delta, duration);

        var normalized = TimeElapsed / duration;
        return Scalar.Approximately(normalized, end) ? end : normalized;
    }

    public void BeginSpecifyTime(float currentTime)
    {
        TimeSpecified = currentTime;
        IsSpecifyingTime = true;
    }

    public void EndSpecifyTime() => IsSpecifyingTime = false;

    /// <summary>Evaluates the clock's instruction once, at the given time.</summary>
    public EvalResult Scrub(Instruction owner, float currentTime)
    {
        if (owner.State is not (Ready or Evaluating or Ended))
            throw new InvalidStateException(owner.State, Ready, Evaluating, Ended);

        BeginSpecifyTime(currentTime);
        try
        {
            return owner.Evaluate(default);
        }
        finally
        {
            EndSpecifyTime();
        }
    }
}
