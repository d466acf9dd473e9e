namespace Lumwick.Platform;

/// <summary>The frame clock. All durations are seconds.</summary>
public static class Time
{
    /// <summary>A longer frame counts as this long, so that a stall does not throw things through walls.</summary>
    public const float MaxDelta = 1f / 3;

    private const float DefaultFixedDelta = 0.02f;
    private const int DefaultFrameRate = 60;

    // Deltas such as 0.02 are not exact in binary; without the slack a step would now and then come a frame late.
    private const double FixedStepSlack = 1e-6;

    private static long _startTimestamp = TimeProvider.System.GetTimestamp();
    private static double _fixedNow;
    private static float _delta;

    /// <summary>The wall clock. Tests step it.</summary>
    public static TimeProvider Clock { get; private set; } = TimeProvider.System;

    /// <summary>The scaled length of this frame; inside a fixed step, the length of the step.</summary>
    public static float Delta => InFixedStep ? FixedDelta : _delta;

    public static float UnscaledDelta
    {
        get => InFixedStep && Scale > 0 ? FixedDelta / Scale : field;
        private set;
    }

    public static float FixedDelta
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A step must be above 0.");
    } = DefaultFixedDelta;

    public static float Scale
    {
        get;
        set => field = value >= 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be finite and not negative.");
    } = 1;

    /// <summary>Scaled time from the engine's start to the start of this frame or fixed step.</summary>
    public static float Now => (float)(InFixedStep ? _fixedNow : PreciseFrameStart);

    public static float UnscaledNow => (float)PreciseUnscaledFrameStart;

    /// <summary>Wall-clock time since the engine's start, read at the moment of the call.</summary>
    public static float RealNow => (float)Clock.GetElapsedTime(_startTimestamp).TotalSeconds;

    public static int FrameCount { get; private set; }

    /// <summary>
    /// While above 0, every frame advances by exactly 1 / rate seconds, however long it really took, so that a recording gets
    /// even frames.
    /// </summary>
    public static int CaptureFrameRate { get; set => field = Math.Max(value, 0); }

    /// <summary>The rate to which the window paces its frames; 0 or less leaves that to the display.</summary>
    public static int TargetFrameRate { get; set; } = DefaultFrameRate;

    public static bool InFixedStep { get; private set; }

    /// <summary>The frame's delta, smoothed over recent frames so that one slow frame barely moves it.</summary>
    public static float SmoothDelta { get; private set; }

    internal static double PreciseFrameStart { get; private set; }

    internal static double PreciseUnscaledFrameStart { get; private set; }

    internal static void Restart(TimeProvider clock)
    {
        Clock = clock;
        _startTimestamp = clock.GetTimestamp();
        PreciseFrameStart = PreciseUnscaledFrameStart = _fixedNow = 0;
        _delta = UnscaledDelta = SmoothDelta = FrameCount = 0;
        (Scale, FixedDelta, TargetFrameRate, InFixedStep, CaptureFrameRate) = (1, DefaultFixedDelta, DefaultFrameRate, false, 0);
    }

    internal static void BeginFrame(double realDelta)
    {
        var capped = CaptureFrameRate > 0 ? 1.0 / CaptureFrameRate : Math.Clamp(realDelta, 0, MaxDelta);
        UnscaledDelta = (float)capped;
        _delta = (float)(capped * Scale);

        // An exponential average whose weight spans about the last eight frames; the first frame starts it.
        const float weight = 0.125f;
        SmoothDelta = FrameCount == 0 ? _delta : SmoothDelta + (_delta - SmoothDelta) * weight;
        PreciseUnscaledFrameStart += capped;
        PreciseFrameStart += capped * Scale;
        FrameCount++;
    }

    internal static bool TryBeginFixedStep()
    {
        InFixedStep = _fixedNow + FixedDelta <= PreciseFrameStart + FixedStepSlack;
        if (InFixedStep)
            _fixedNow += FixedDelta;

        return InFixedStep;
    }
}
