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

/// <summary>
/// A function of time made of Hermite segments. Every change goes through its members and changes <see cref="Revision"/>: the
/// key array that <see cref="keys"/> hands out is a copy, and one given to it is copied, so that what was worked out from a
/// curve follows it by its revision alone.
/// </summary>
public sealed class KeyframeCurve : IEquatable<KeyframeCurve>, IAfterLoad, IBeforeFieldsRead
{
    // Null while the curve reads keys spread evenly over keys that curves share, until the array is first needed whole. It is
    // the curve's own: never handed out, so that nothing writes it but the curve.
    [Authored] private Keyframe[]? _keys = [];
    private EvenKeys.Spread? _spread;
    [Authored] private CurveWrap _preWrap;
    [Authored] private CurveWrap _postWrap;

    // The times of the keys added as smooth ones; their slopes follow their neighbours. The marks belong to the key
    // array they were made for: keys put in its place by hand keep the tangents they come with.
    private HashSet<float>? _smoothTimes;
    private Keyframe[]? _markedKeys;

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params IEnumerable<Keyframe> keys) => Replace([.. keys.OrderBy(key => key.time)]);

    internal KeyframeCurve(EvenKeys.Spread spread) => (_keys, _spread) = (null, spread);

    /// <summary>
    /// A copy of the keys, in order of time: a key written into it changes the curve only once the array is set back. Setting
    /// them takes a copy and counts as a change, even of keys equal to those there were.
    /// </summary>
    public Keyframe[] keys
    {
        get => _keys is { } keys ? [.. keys] : _spread!.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Replace([.. value]);
        }
    }

    /// <summary>How the curve goes on before its first key; setting it counts as a change.</summary>
    public CurveWrap preWrap
    {
        get => _preWrap;
        set => (_preWrap, Revision) = (value, Revision + 1);
    }

    /// <summary>How the curve goes on after its last key; setting it counts as a change.</summary>
    public CurveWrap postWrap
    {
        get => _postWrap;
        set => (_postWrap, Revision) = (value, Revision + 1);
    }

    /// <summary>
    /// Changes whenever the keys are set, added or removed or a wrap is set, which is every way the curve can change, so that
    /// what was worked out from it knows when to follow.
    /// </summary>
    public long Revision
    {
        get => _revision;
        private set
        {
            _revision = value;
            Interlocked.Increment(ref _changes);
        }
    }

    /// <summary>
    /// Changes whenever any curve's <see cref="Revision"/> does: what was worked out from many curves, and checked against
    /// their revisions at one count, stands as long as the count does, without a look into each curve.
    /// </summary>
    public static long Changes => Volatile.Read(ref _changes);

    private static long _changes;
    private long _revision;

    public int Length => _keys?.Length ?? _spread!.Count;

    public Keyframe this[int index] => KeyAt(index);

    /// <summary>The keys to read without a copy, valid until the curve next changes.</summary>
    public ReadOnlySpan<Keyframe> ReadKeys() => OwnKeys;

    // The curve's own array, made from the shared keys the first time it is needed whole.
    private Keyframe[] OwnKeys
    {
        get
        {
            if (_keys is null)
            {
                (_keys, _spread) = (_spread!.ToArray(), null);
            }

            return _keys;
        }
    }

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
        var keys = OwnKeys;
        if (index > 0 && keys[index - 1].time == key.time)
        {
            return -1;
        }

        Replace([.. keys[..index], key, .. keys[index..]]);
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
        var keys = OwnKeys;
        _smoothTimes?.Remove(keys[index].time);
        Replace([.. keys[..index], .. keys[(index + 1)..]]);
        SmoothTangents();
    }

    /// <summary>Puts keys that a file lists in any order into the order of time; keys it gives as null are none.</summary>
    public void OnAfterLoad()
    {
        if (_keys is null && _spread is null)
        {
            _keys = [];
        }

        Replace([.. OwnKeys.OrderBy(key => key.time)]);
    }

    // A copy or a file takes the array, so it is made first.
    void IBeforeFieldsRead.OnBeforeFieldsRead() => _ = OwnKeys;

    /// <summary>The value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var count = Length;
        if (count == 0)
        {
            return 0;
        }

        time = Wrap(time);
        var next = CountKeysUpTo(time);
        return next == 0 ? KeyAt(0).value
            : next == count ? KeyAt(count - 1).value
            : Interpolate(KeyAt(next - 1), KeyAt(next), time);
    }

    /// <summary>
    /// The longest stretch of time over which the curve gives one value exactly, and the largest magnitude that it gives, its
    /// keys' or more where their slopes swell it between them.
    /// A curve spread evenly over shared keys works it out from what changed since they were shared.
    /// </summary>
    public CurveOutline Outline()
    {
        if (_spread is { } spread)
        {
            return spread.Outline(this);
        }

        var widest = 0f;
        var run = new SteadyRun();
        for (var i = 0; i < _keys!.Length; i++)
        {
            widest = Math.Max(widest, i > 0 ? Reach(_keys[i - 1], _keys[i], _keys[i].time - _keys[i - 1].time)
                : Math.Abs(_keys[i].value));
            run.Take(_keys, i);
        }

        return run.Outline(this, widest);
    }

    public bool Equals(KeyframeCurve? other) =>
        other is not null && preWrap == other.preWrap && postWrap == other.postWrap
        && OwnKeys.AsSpan().SequenceEqual(other.OwnKeys);

    public override bool Equals(object? obj) => Equals(obj as KeyframeCurve);

    public override int GetHashCode() => Length;

    /// <summary>
    /// The largest magnitude that the curve can give between two keys a span of time apart: their own, and as much again as
    /// their slopes may swell it in between.
    /// </summary>
    internal static float Reach(in Keyframe from, in Keyframe to, float span)
    {
        var ends = Math.Max(Math.Abs(from.value), Math.Abs(to.value));
        if (float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent))
        {
            return ends;
        }

        // The slopes' share, span t (1 - t) ((1 - t) out - t in), is at most 4/27 of the span times each slope.
        return ends + 4f / 27 * Math.Abs(span) * (Math.Abs(from.outTangent) + Math.Abs(to.inTangent));
    }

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

    private Keyframe KeyAt(int index) => _keys is { } keys ? keys[index] : _spread!.KeyAt(index);

    private void Replace(Keyframe[] own)
    {
        (_keys, _spread) = (own, null);
        Revision++;
    }

    private void ForgetMarksOfReplacedKeys()
    {
        if (!ReferenceEquals(OwnKeys, _markedKeys))
        {
            _smoothTimes = null;
        }
    }

    private void SmoothTangents()
    {
        var keys = OwnKeys;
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

        Revision++;
    }

    private float Wrap(float time)
    {
        var (start, end) = (KeyAt(0).time, KeyAt(Length - 1).time);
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
        var (low, high) = (0, Length);
        while (low < high)
        {
            var middle = (low + high) / 2;
            (low, high) = KeyAt(middle).time <= time ? (middle + 1, high) : (low, middle);
        }

        return low;
    }
}

/// <summary>
/// Of a curve: the longest stretch of time over which it gives one value exactly, from <see cref="SteadyFrom"/> up to but not
/// at <see cref="SteadyTo"/>, infinite at an end beyond which it holds its end value, with <see cref="SteadyAt"/> a time in
/// it; empty (not from below to) for keys out of the order of time. And the largest magnitude that the curve gives between its
/// keys, or more.
/// </summary>
public readonly record struct CurveOutline(float SteadyFrom, float SteadyTo, float SteadyAt, float LargestValue);

/// <summary>
/// The longest run of keys, taken one at a time in order, that give one value between them: the same value with flat slopes
/// where they meet. Keys out of the order of time spoil it, as they are looked up by no rule that a stretch could follow.
/// </summary>
internal struct SteadyRun
{
    private int _count;
    private int _start;
    private int _best;
    private int _bestLength;
    private bool _disordered;

    public readonly int Start => _start;

    public void Take(ReadOnlySpan<Keyframe> keys, int index) => Take(index, index > 0 ? keys[index - 1] : default, keys[index]);

    /// <summary>Takes the key at <paramref name="index"/>, with the one before it.</summary>
    public void Take(int index, in Keyframe before, in Keyframe key)
    {
        var joins = index > 0 && BitConverter.SingleToInt32Bits(key.value) == BitConverter.SingleToInt32Bits(before.value)
            && before.outTangent == 0 && key.inTangent == 0;
        _disordered |= index > 0 && !(key.time >= before.time);
        _start = joins ? _start : index;
        if (index - _start + 1 > _bestLength)
        {
            (_best, _bestLength) = (_start, index - _start + 1);
        }

        _count = index + 1;
    }

    public readonly CurveOutline Outline(KeyframeCurve curve, float widest)
    {
        if (_count <= 1)
        {
            return new CurveOutline(float.NegativeInfinity, float.PositiveInfinity, 0, widest);
        }

        if (_disordered)
        {
            return new CurveOutline(0, 0, 0, widest);
        }

        var last = _best + _bestLength - 1;
        var from = _best == 0 && curve.preWrap == CurveWrap.Clamp ? float.NegativeInfinity : curve[_best].time;
        var to = last == _count - 1 && curve.postWrap == CurveWrap.Clamp ? float.PositiveInfinity : curve[last].time;
        return new CurveOutline(from, to, curve[_best].time, widest);
    }
}
