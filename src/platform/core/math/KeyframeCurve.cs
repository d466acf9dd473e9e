namespace Lumwick.Platform;

/// <summary>A point of a curve with the slopes on either side; an infinite slope makes a step.</summary>
public record struct Keyframe(float time, float value, float inTangent = 0, float outTangent = 0)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}

/// <summary>How a curve goes on outside its keys.</summary>
public enum CurveWrap
{
    Clamp,
    Loop,
    PingPong,
}

/// <summary>A function of time made of Hermite segments.</summary>
public sealed class KeyframeCurve : IEquatable<KeyframeCurve>, IAfterLoad
{
    /// <summary>In order of time.</summary>
    public Keyframe[] keys = [];

    public CurveWrap preWrap;
    public CurveWrap postWrap;

    // The times of the keys added as smooth ones; their slopes follow their neighbours. The marks belong to the key
    // array they were made for: keys put in its place by hand keep the tangents they come with.
    private HashSet<float>? _smoothTimes;
    private Keyframe[]? _markedKeys;

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params IEnumerable<Keyframe> keys) => this.keys = [.. keys.OrderBy(key => key.time)];

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    public static KeyframeCurve Constant(float startTime, float endTime, float value) => Linear(startTime, value, endTime, value);

    public static KeyframeCurve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        var slope = endTime == startTime ? 0 : (endValue - startValue) / (endTime - startTime);
        return new KeyframeCurve(new Keyframe(startTime, startValue, 0, slope), new Keyframe(endTime, endValue, slope, 0));
    }

    public static KeyframeCurve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new Keyframe(startTime, startValue), new Keyframe(endTime, endValue));

    /// <summary>Returns the index of the new key, or -1 when there already is a key at its time.</summary>
    public int AddKey(Keyframe key)
    {
        ForgetMarksOfReplacedKeys();
        var index = CountKeysUpTo(key.time);
        if (index > 0 && keys[index - 1].time == key.time)
        {
            return -1;
        }

        keys = [.. keys[..index], key, .. keys[index..]];
        SmoothTangents();
        return index;
    }

    /// <summary>Adds a key with flat tangents, which content made with it relies on.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Adds a key whose slope follows its neighbours, so that the curve runs smoothly through it. Such slopes are worked
    /// out again whenever a key is added or removed.
    /// </summary>
    public int AddSmoothKey(float time, float value)
    {
        var index = AddKey(time, value);
        if (index < 0)
        {
            return -1;
        }

        (_smoothTimes ??= []).Add(time);
        SmoothTangents();
        return index;
    }

    public void RemoveKey(int index)
    {
        ForgetMarksOfReplacedKeys();
        _smoothTimes?.Remove(keys[index].time);
        keys = [.. keys[..index], .. keys[(index + 1)..]];
        SmoothTangents();
    }

    /// <summary>Puts keys that a file lists in any order into the order of time.</summary>
    public void OnAfterLoad() => keys = [.. keys.OrderBy(key => key.time)];

    /// <summary>The value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0;
        }

        time = Wrap(time);
        var next = CountKeysUpTo(time);
        return next == 0 ? keys[0].value : next == keys.Length ? keys[^1].value : Interpolate(keys[next - 1], keys[next], time);
    }

    public bool Equals(KeyframeCurve? other) =>
        other is not null && preWrap == other.preWrap && postWrap == other.postWrap && keys.AsSpan().SequenceEqual(other.keys);

    public override bool Equals(object? obj) => Equals(obj as KeyframeCurve);

    public override int GetHashCode() => keys.Length;

    private static float Interpolate(Keyframe from, Keyframe to, float time)
    {
        if (float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent))
        {
            return from.value;
        }

        var span = to.time - from.time;
        var t = (time - from.time) / span;
        var rest = 1 - t;
        return Scalar.SmoothStep(from.value, to.value, t) + span * t * rest * (rest * from.outTangent - t * to.inTangent);
    }

    private void ForgetMarksOfReplacedKeys()
    {
        if (!ReferenceEquals(keys, _markedKeys))
        {
            _smoothTimes = null;
        }
    }

    private void SmoothTangents()
    {
        _markedKeys = keys;
        if (_smoothTimes is not { Count: > 0 })
        {
            return;
        }

        for (var index = 0; index < keys.Length; index++)
        {
            if (!_smoothTimes.Contains(keys[index].time))
            {
                continue;
            }

            // Inside, the slope of the line between the two neighbours; at an end, that of the line to the one there is.
            var before = keys[Math.Max(index - 1, 0)];
            var after = keys[Math.Min(index + 1, keys.Length - 1)];
            var slope = after.time > before.time ? (after.value - before.value) / (after.time - before.time) : 0;
            (keys[index].inTangent, keys[index].outTangent) = (slope, slope);
        }
    }

    private float Wrap(float time)
    {
        var (start, end) = (keys[0].time, keys[^1].time);
        var wrap = end <= start ? CurveWrap.Clamp : time < start ? preWrap : time > end ? postWrap : CurveWrap.Clamp;
        return wrap switch
        {
            CurveWrap.Loop => start + Scalar.Repeat(time - start, end - start),
            CurveWrap.PingPong => start + Scalar.PingPong(time - start, end - start),
            _ => time,
        };
    }

    private int CountKeysUpTo(float time)
    {
        var (low, high) = (0, keys.Length);
        while (low < high)
        {
            var middle = (low + high) / 2;
            (low, high) = keys[middle].time <= time ? (middle + 1, high) : (low, middle);
        }

        return low;
    }
}
