namespace Lumwick.Platform;

/// <summary>A stretch of a track: where its asset plays and how it fades in and out.</summary>
public sealed class TimelineClip
{
    public string displayName = "";

    public double start;

    /// <summary>Its length; when not positive, the asset's own duration.</summary>
    public double duration;

    public double blendIn;

    public double blendOut;

    public ClipAsset? asset;

    public double Duration => duration > 0 ? duration : asset?.Duration ?? ClipAsset.DefaultDuration;

    public double End => start + Duration;

    /// <summary>The time within the clip: 0 before its start and exactly its duration after its end.</summary>
    public double LocalTime(double time) => Math.Clamp(time - start, 0, Duration);

    /// <summary>Whether the playhead lies inside the clip.</summary>
    public bool Contains(double time) => time >= start && time < End;

    /// <summary>Its weight at a time: 0 outside, rising over the blend-in and falling over the blend-out.</summary>
    public float WeightAt(double time) => Sample(time, out _, out _);

    /// <summary>The weight, the local time and whether the clip holds the playhead, in one reading of the duration.</summary>
    internal float Sample(double time, out double localTime, out bool inside) =>
        Sample(time, start, Duration, blendIn, blendOut, out localTime, out inside);

    internal static float Sample(
        double time, double start, double duration, double blendIn, double blendOut, out double localTime, out bool inside)
    {
        var local = time - start;
        localTime = Math.Clamp(local, 0, duration);
        inside = time >= start && time < start + duration;
        if (!inside)
            return 0;

        var weight = 1d;
        if (blendIn > 0 && local < blendIn)
            weight = local / blendIn;
        var left = duration - local;
        if (blendOut > 0 && left < blendOut)
            weight = Math.Min(weight, left / blendOut);
        return (float)weight;
    }
}

/// <summary>What a clip asset can do, for the tools that edit clips.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    Looping = 1,
    Extrapolation = 2,
    ClipIn = 4,
    SpeedMultiplier = 8,
    Blending = 16,
}

/// <summary>What a clip plays: it makes the clip's node when the graph is built.</summary>
public abstract class ClipAsset
{
    /// <summary>The length of a clip whose asset has no length of its own.</summary>
    public const double DefaultDuration = 5;

    /// <summary>The clip's natural length.</summary>
    public virtual double Duration => DefaultDuration;

    public virtual ClipCaps Caps => ClipCaps.None;

    public abstract TimelineNode CreateNode(TimelineGraph graph, SceneNode owner);
}
