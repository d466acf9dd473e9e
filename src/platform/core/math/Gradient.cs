namespace Lumwick.Platform;

/// <summary>The red, green and blue of a gradient at one position.</summary>
public record struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}

/// <summary>The opacity of a gradient at one position.</summary>
public record struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>What a gradient shows between two keys.</summary>
public enum GradientMode
{
    Blend,

    /// <summary>The next key's value, unblended.</summary>
    Fixed,
}

/// <summary>Colours along the range from 0 to 1; opaque white until it is given keys, which are in order of time.</summary>
public sealed class Gradient : IEquatable<Gradient>, IAfterLoad
{
    public GradientColorKey[] colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    public GradientAlphaKey[] alphaKeys = [new(1, 0), new(1, 1)];
    public GradientMode mode;

    public static Gradient Between(Color start, Color end) =>
        new() { colorKeys = [new(start, 0), new(end, 1)], alphaKeys = [new(start.a, 0), new(end.a, 1)] };

    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        colorKeys = [.. colors.OrderBy(key => key.time)];
        alphaKeys = [.. alphas.OrderBy(key => key.time)];
    }

    /// <summary>Puts keys that a file lists in any order into the order of time.</summary>
    public void OnAfterLoad() => SetKeys(colorKeys, alphaKeys);

    public Color Evaluate(float time)
    {
        var color = Color.White;
        if (colorKeys.Length > 0)
        {
            var (from, to, t) = Locate(colorKeys, static key => key.time, time);
            color = Color.LerpUnclamped(from.color, to.color, t).WithAlpha(1);
        }

        if (alphaKeys.Length > 0)
        {
            var (from, to, t) = Locate(alphaKeys, static key => key.time, time);
            color.a = Scalar.LerpUnclamped(from.alpha, to.alpha, t);
        }

        return color;
    }

    public bool Equals(Gradient? other) =>
        other is not null && mode == other.mode
        && colorKeys.AsSpan().SequenceEqual(other.colorKeys) && alphaKeys.AsSpan().SequenceEqual(other.alphaKeys);

    public override bool Equals(object? obj) => Equals(obj as Gradient);

    public override int GetHashCode() => HashCode.Combine(colorKeys.Length, alphaKeys.Length, mode);

    private (TKey From, TKey To, float Share) Locate<TKey>(TKey[] keys, Func<TKey, float> timeOf, float time)
    {
        var next = 0;
        while (next < keys.Length - 1 && timeOf(keys[next]) < time)
        {
            next++;
        }

        var to = keys[next];
        return next == 0 || mode == GradientMode.Fixed || time >= timeOf(to)
            ? (to, to, 0)
            : (keys[next - 1], to, Scalar.InverseLerp(timeOf(keys[next - 1]), timeOf(to), time));
    }
}
