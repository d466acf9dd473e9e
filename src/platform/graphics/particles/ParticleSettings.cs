namespace Lumwick.Platform;

/// <summary>A number that each particle picks for itself. Files write one number or [min, max].</summary>
public record struct FloatRange(float min, float max) : IShorthand
{
    public float min = min;
    public float max = max;

    public static implicit operator FloatRange(float value) => new(value, value);

    public readonly float Pick() => min == max ? min : SharedRandom.Range(min, max);

    bool IShorthand.TryRead(DataValue value)
    {
        if (value.Kind == System.Text.Json.JsonValueKind.Object)
        {
            return false;
        }

        this = value.Kind == System.Text.Json.JsonValueKind.Number ? value.As<float>()
            : value.As<float[]>() is [var low, var high] ? new FloatRange(low, high)
            : throw value.Error("A range is one number or [min, max].");
        return true;
    }
}

/// <summary>Particles that appear all at once, at the same time in every round.</summary>
public record struct ParticleBurst(float time, int count)
{
    public float time = time;
    public int count = count;
}

/// <summary>Where particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From a disc, fanning out along +z.</summary>
    Cone,

    /// <summary>From inside a ball, outwards.</summary>
    Sphere,

    /// <summary>From inside a disc in the xy plane, outwards.</summary>
    Circle,

    /// <summary>From inside a box, along +z.</summary>
    Box,
}
