namespace Lumwick.Platform;

/// <summary>How a spatial sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Half as loud at twice the distance; no quieter beyond the maximum.</summary>
    Logarithmic,

    /// <summary>Evenly down to silence at the maximum.</summary>
    Linear,
}

/// <summary>Works out how one source sounds from where the listener stands.</summary>
internal sealed class Spatializer
{
    private const float SpeedOfSound = 343;
    private const float MaxDopplerShift = 0.5f;
    private const float HalfTurnDegrees = 180;

    private float? _lastDistance;

    public float Gain { get; private set; } = 1;

    public float Pan { get; private set; }

    public float Pitch { get; private set; } = 1;

    /// <summary>
    /// Takes the present positions; <paramref name="elapsed"/> is the time since the last call, or 0 at the start.
    /// </summary>
    public void Follow(AudioSource source, float elapsed)
    {
        if (source.SpatialBlend <= 0 || AudioListener.Current is not { } listener)
        {
            (Gain, Pan, Pitch, _lastDistance) = (1, 0, 1, null);
            return;
        }

        var offset = source.Transform.position - listener.Transform.position;
        var distance = offset.Magnitude;
        var side = distance > 0 ? Vector3.Dot(offset, listener.Transform.Right) / distance : 0;
        var recession = elapsed > 0 && _lastDistance is { } last ? (distance - last) / elapsed : 0;
        var shift = Math.Clamp(recession * source.DopplerLevel / SpeedOfSound, -MaxDopplerShift, MaxDopplerShift);
        _lastDistance = distance;

        Gain = float.Lerp(1, Rolloff(source, distance), source.SpatialBlend);
        Pan = side * (1 - source.Spread / HalfTurnDegrees) * source.SpatialBlend;
        Pitch = float.Lerp(1, 1 / (1 + shift), source.SpatialBlend);
    }

    private static float Rolloff(AudioSource source, float distance)
    {
        var near = source.MinDistance;
        var far = Math.Max(source.MaxDistance, near);
        if (distance <= near)
            return 1;

        if (source.RolloffMode == AudioRolloffMode.Linear)
            return distance >= far ? 0 : (far - distance) / (far - near);

        return far > 0 ? near / Math.Min(distance, far) : 1;
    }
}
