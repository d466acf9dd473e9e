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

/// <summary>
/// Colours along the range from 0 to 1; opaque white until it is given keys, which are in order of time. Every change goes
/// through its members and changes <see cref="Revision"/>: the key arrays it hands out are copies, and those given to it are
/// copied, so that what was worked out from a gradient follows it by its revision alone.
/// </summary>
public sealed class Gradient : IEquatable<Gradient>, IAfterLoad
{
    // The gradient's own arrays, never handed out, so that nothing writes them but the gradient.
    [Authored] private GradientColorKey[] _colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    [Authored] private GradientAlphaKey[] _alphaKeys = [new(1, 0), new(1, 1)];
    [Authored] private GradientMode _mode;

    /// <summary>
    /// A copy of the colour keys: a key written into it changes the gradient only once the array is set back. Setting them
    /// takes a copy and counts as a change.
    /// </summary>
    public GradientColorKey[] colorKeys
    {
        get => [.. _colorKeys];
        set => SetColorKeys(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>A copy of the alpha keys, as <see cref="colorKeys"/> is of the colour keys.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => [.. _alphaKeys];
        set => SetAlphaKeys(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Setting it counts as a change.</summary>
    public GradientMode mode
    {
        get => _mode;
        set => (_mode, Revision) = (value, Revision + 1);
    }

    /// <summary>Changes whenever keys or the mode are set, which is every way the gradient can change.</summary>
    public long Revision { get; private set; }

    public static Gradient Between(Color start, Color end) =>
        new() { colorKeys = [new(start, 0), new(end, 1)], alphaKeys = [new(start.a, 0), new(end.a, 1)] };

    /// <summary>The colour keys to read without a copy, valid until the gradient next changes.</summary>
    public ReadOnlySpan<GradientColorKey> ReadColorKeys() => _colorKeys;

    /// <summary>The alpha keys to read without a copy, valid until the gradient next changes.</summary>
    public ReadOnlySpan<GradientAlphaKey> ReadAlphaKeys() => _alphaKeys;

    /// <summary>Takes a copy of the keys, as they are given, into the array it holds when they are as many.</summary>
    public void SetColorKeys(ReadOnlySpan<GradientColorKey> keys)
    {
        if (keys.Length != _colorKeys.Length)
        {
            _colorKeys = new GradientColorKey[keys.Length];
        }

        keys.CopyTo(_colorKeys);
        Revision++;
    }

    /// <summary>Takes a copy of the keys, as they are given, into the array it holds when they are as many.</summary>
    public void SetAlphaKeys(ReadOnlySpan<GradientAlphaKey> keys)
    {
        if (keys.Length != _alphaKeys.Length)
        {
            _alphaKeys = new GradientAlphaKey[keys.Length];
        }

        keys.CopyTo(_alphaKeys);
        Revision++;
    }

    public void SetKeys(IEnumerable<GradientColorKey> colors, IEnumerable<GradientAlphaKey> alphas)
    {
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(alphas);
        (_colorKeys, _alphaKeys) = ([.. colors.OrderBy(key => key.time)], [.. alphas.OrderBy(key => key.time)]);
        Revision++;
    }

    /// <summary>Puts keys that a file lists in any order into the order of time; keys it gives as null are none.</summary>
    public void OnAfterLoad() => SetKeys(_colorKeys ?? [], _alphaKeys ?? []);

    public Color Evaluate(float time)
    {
        var color = Color.White;
        if (_colorKeys.Length > 0)
        {
            var (from, to, t) = Locate(_colorKeys, static key => key.time, time);
            color = Color.LerpUnclamped(from.color, to.color, t).WithAlpha(1);
        }

        if (_alphaKeys.Length > 0)
        {
            var (from, to, t) = Locate(_alphaKeys, static key => key.time, time);
            color.a = Scalar.LerpUnclamped(from.alpha, to.alpha, t);
        }

        return color;
    }

    public bool Equals(Gradient? other) =>
        other is not null && _mode == other._mode
        && _colorKeys.AsSpan().SequenceEqual(other._colorKeys) && _alphaKeys.AsSpan().SequenceEqual(other._alphaKeys);

    public override bool Equals(object? obj) => Equals(obj as Gradient);

    public override int GetHashCode() => HashCode.Combine(_colorKeys.Length, _alphaKeys.Length, _mode);

    private (TKey From, TKey To, float Share) Locate<TKey>(TKey[] keys, Func<TKey, float> timeOf, float time)
    {
        var next = 0;
        while (next < keys.Length - 1 && timeOf(keys[next]) < time)
        {
            next++;
        }

        var to = keys[next];
        return next == 0 || _mode == GradientMode.Fixed || time >= timeOf(to)
            ? (to, to, 0)
            : (keys[next - 1], to, Scalar.InverseLerp(timeOf(keys[next - 1]), timeOf(to), time));
    }
}
