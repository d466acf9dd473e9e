namespace Lumwick.Platform;

/// <summary>
/// Keys spread evenly over time, key i of n at 1/n + i/n so that the last one sits at 1, for a curve that grows a key at a
/// time and whose keys below a mark, the settled ones, no longer change. The curves made from them share the settled keys
/// and copy only the others, so that making one costs what is still changing, not every key; a curve's key array is made
/// only when code asks for it.
/// </summary>
public sealed class EvenKeys
{
    // Curves made before share this array up to the count settled then; a settled key is never written again in it.
    private Keyframe[] _keys = [];
    private float _settledWidest;
    private SteadyRun _settledRun;

    public int Count { get; private set; }

    /// <summary>How many keys, from the first, no longer change.</summary>
    public int Settled { get; private set; }

    /// <summary>The key as given; the curves made from it give it its time.</summary>
    public Keyframe this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return _keys[index];
        }
    }

    public void Add(Keyframe key)
    {
        if (Count == _keys.Length)
        {
            // A new array, so that the curves that share the old one keep it.
            var grown = new Keyframe[Math.Max(16, 2 * Count)];
            _keys.AsSpan(0, Count).CopyTo(grown);
            _keys = grown;
        }

        _keys[Count++] = key;
    }

    /// <summary>The keys from <paramref name="first"/> on, to be changed in place; settled ones among them unsettle.</summary>
    public Span<Keyframe> Unsettled(int first)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)first, (uint)Count, nameof(first));
        if (first < Settled)
        {
            // The curves made so far share the settled keys, so they get an array of their own to keep.
            _keys = _keys.AsSpan().ToArray();
            (Settled, _settledWidest, _settledRun) = (0, 0, default);
            Settle(first);
        }

        return _keys.AsSpan(first, Count - first);
    }

    /// <summary>Marks the keys below <paramref name="count"/> as no longer changing.</summary>
    public void Settle(int count)
    {
        count = Math.Min(count, Count);
        for (; Settled < count; Settled++)
        {
            // The curves made from here on have at least as many keys, so their keys lie no farther apart than 1 / Count.
            _settledWidest = Math.Max(_settledWidest, Settled > 0
                ? KeyframeCurve.Reach(_keys[Settled - 1], _keys[Settled], 1f / Count) : Math.Abs(_keys[Settled].value));
            _settledRun.Take(Settled, Untimed(Settled - 1), Untimed(Settled));
        }
    }

    public void Clear() => (_keys, Count, Settled, _settledWidest, _settledRun) = ([], 0, 0, 0, default);

    /// <summary>A curve of the keys as they are now, sharing the settled ones.</summary>
    public KeyframeCurve ToCurve() =>
        new(new Spread(_keys, Settled, _keys.AsSpan(Settled, Count - Settled).ToArray(), Count, _settledWidest, _settledRun));

    // Their times are the curve's to give; spread evenly, they are in order whatever the keys say.
    private Keyframe Untimed(int index) => index < 0 ? default : _keys[index] with { time = 0 };

    /// <summary>The keys of one curve: those settled when it was made, shared, and a copy of the rest.</summary>
    internal sealed class Spread(
        Keyframe[] settled, int settledCount, Keyframe[] rest, int count, float settledWidest, SteadyRun settledRun)
    {
        public int Count => count;

        public Keyframe KeyAt(int index)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)count, nameof(index));
            var key = index < settledCount ? settled[index] : rest[index - settledCount];
            key.time = 1f / count + (float)index / count;
            return key;
        }

        public Keyframe[] ToArray()
        {
            var keys = new Keyframe[count];
            for (var i = 0; i < count; i++)
            {
                keys[i] = KeyAt(i);
            }

            return keys;
        }

        /// <summary>The outline of the settled keys, carried on over the rest.</summary>
        public CurveOutline Outline(KeyframeCurve curve)
        {
            var (widest, run) = (settledWidest, settledRun);
            for (var i = settledCount; i < count; i++)
            {
                var key = KeyAt(i) with { time = 0 };
                var before = i > 0 ? KeyAt(i - 1) with { time = 0 } : default;
                widest = Math.Max(widest, i > 0 ? KeyframeCurve.Reach(before, key, 1f / count) : Math.Abs(key.value));
                run.Take(i, before, key);
            }

            return run.Outline(curve, widest);
        }
    }
}
