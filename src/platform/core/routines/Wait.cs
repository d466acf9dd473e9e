namespace Lumwick.Platform;

/// <summary>Holds a routine until its flag drops. It is polled once a frame.</summary>
public interface IPolledWait
{
    bool KeepWaiting { get; }
}

/// <summary>
/// What a routine yields to wait for a time or a point of the frame. It has no state, so any routines can share one.
/// </summary>
public sealed class Wait
{
    private Wait(RoutinePhase phase, float duration = 0, bool scaled = true) =>
        (Phase, Duration, Scaled) = (phase, duration, scaled);

    public static Wait FixedStep { get; } = new(RoutinePhase.FixedStep);

    public static Wait EndOfFrame { get; } = new(RoutinePhase.EndOfFrame);

    public float Duration { get; }

    /// <summary>Whether <see cref="Duration"/> follows the time scale.</summary>
    public bool Scaled { get; }

    internal static Wait Frame { get; } = new(RoutinePhase.Frame);

    internal RoutinePhase Phase { get; }

    internal double Now => Scaled ? Time.PreciseFrameStart : Time.PreciseUnscaledFrameStart;

    public static Wait Seconds(float seconds) => new(RoutinePhase.Frame, seconds);

    public static Wait RealSeconds(float seconds) => new(RoutinePhase.Frame, seconds, scaled: false);

    public static IPolledWait Until(Func<bool> condition) => new Condition(condition);

    private sealed class Condition(Func<bool> condition) : IPolledWait
    {
        public bool KeepWaiting => !condition();
    }
}

internal enum RoutinePhase
{
    Frame,
    FixedStep,
    EndOfFrame,
}
