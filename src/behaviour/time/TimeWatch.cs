using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A named clock with a scale of its own. It starts at scale 0.</summary>
public sealed class TimeWatch(string? watchName)
{
    private const float MaxUnscaledDelta = 1;

    public float timeScale;

    public string? Name { get; } = watchName;

    /// <summary>This frame's slice. The watch scales only the unscaled time.</summary>
    public TimeSession CreateTimeSession() =>
        new(Time.Scale, timeScale, Time.Delta, MathF.Min(Time.UnscaledDelta, MaxUnscaledDelta) * timeScale);
}

/// <summary>Chooses the watch on which a logic unit runs.</summary>
public interface ITimeSettings
{
    TimeWatch? GetWatch();
}
