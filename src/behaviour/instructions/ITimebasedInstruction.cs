namespace CobaltMarten;

/// <summary>An instruction that runs over a duration and that a timeline can scrub.</summary>
public interface ITimebasedInstruction
{
    bool UseUnscaledDeltaTime { get; set; }

    /// <summary>Whether the clock runs from the duration down to 0.</summary>
    bool IsReverse { get; set; }

    float NormalizedTime { get; }

    /// <summary>In seconds.</summary>
    float Duration { get; }

    /// <summary>Evaluates once as if <paramref name="currentTime"/> seconds had elapsed.</summary>
    EvalResult Evaluate(float currentTime);
}
