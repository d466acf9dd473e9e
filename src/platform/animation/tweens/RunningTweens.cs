using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// The running tweens in play order. A tween of a transform's place or size that plays on its own keeps what its frame
/// works with here, packed beside the others, and the frame moves it without reading the tween; every other tween, and a
/// packed one at a rare turn (its delay, its target gone, its end), advances through the tween itself.
/// </summary>
internal sealed class RunningTweens
{
    private Entry[] _entries = new Entry[64];

    // Whether each tween is idle, as it last noted: apart from the entries, so that the frame passes a paused or ended
    // tween by reading a byte rather than its entry. An idle tween is never packed, since whatever makes a tween idle
    // unpacks it first.
    private bool[] _idle = new bool[64];

    // The last group taken; a group is never taken again.
    private long _lastGroup;

    public int Count { get; private set; }

    /// <summary>
    /// How often the tweens have been let go. A callback that stops the engine lets them go in the middle of a frame, after
    /// which the frame walks none of them.
    /// </summary>
    public int Clears { get; private set; }

    /// <summary>The index of the tween that the frame advances, for the guard to find the one that failed.</summary>
    public int Advancing { get; private set; }

    public Tween this[int index] => _entries[index].Tween;

    public void Add(Tween tween)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, Count * 2);
            Array.Resize(ref _idle, Count * 2);
        }

        _entries[Count] = new() { Tween = tween };
        _idle[Count] = !tween.AdvancesAlone;
        tween.Slot = Count++;
    }

    /// <summary>Notes whether a frame leaves the tween as it is: it has ended, is paused, or a sequence plays it.</summary>
    public void NoteIdle(Tween tween)
    {
        if (tween.Slot >= 0)
            _idle[tween.Slot] = !tween.AdvancesAlone;
    }

    /// <summary>
    /// Takes over the frames of a begun transform tween. One that stands where the tween before it stands, with the same
    /// timing, ease and clock, joins its group: the two stay together for as long as both are packed.
    /// </summary>
    public void Pack(Tween tween, in TransformPlug plug, double elapsed)
    {
        var slot = tween.Slot;
        var group = slot > 0 && _entries[slot - 1] is { Group: not 0 } before
            && BitConverter.DoubleToInt64Bits(before.Elapsed) == BitConverter.DoubleToInt64Bits(elapsed)
            && tween.StepsWith(before.Tween)
                ? before.Group
                : ++_lastGroup;
        ref var entry = ref _entries[slot];
        (entry.Plug, entry.Elapsed, entry.Group) = (plug, elapsed, group);
        (entry.Timing, entry.PassesPerSecond) = (tween.Timing, tween.Timing.PassesPerSecond);
        (entry.UsesUnscaledTime, entry.Ease) = (tween.UsesUnscaledTime, ((Tweener)tween).NamedEase);
    }

    /// <summary>Gives a packed tween its frames back, and the time that has passed in them.</summary>
    public double Unpack(Tween tween)
    {
        ref var entry = ref _entries[tween.Slot];
        (entry.Group, entry.Plug) = (0, default);
        return entry.Elapsed;
    }

    /// <summary>Drops the tweens that have ended; the others keep their order.</summary>
    public void RemoveEnded()
    {
        var kept = 0;
        for (var index = 0; index < Count; index++)
        {
            var tween = _entries[index].Tween;
            if (!tween.IsActive)
            {
                tween.Slot = -1;
                continue;
            }

            _entries[kept] = _entries[index];
            _idle[kept] = _idle[index];
            tween.Slot = kept++;
        }

        Array.Clear(_entries, kept, Count - kept);
        Array.Clear(_idle, kept, Count - kept);
        Count = kept;
    }

    /// <summary>Lets go of every tween, each with the time it has played.</summary>
    public void Clear()
    {
        for (var index = 0; index < Count; index++)
            _entries[index].Tween.LeaveRunning();

        Array.Clear(_entries, 0, Count);
        Array.Clear(_idle, 0, Count);
        Count = 0;
        Clears++;
    }

    public Tween[] ToArray()
    {
        var tweens = new Tween[Count];
        for (var index = 0; index < Count; index++)
            tweens[index] = _entries[index].Tween;

        return tweens;
    }

    /// <summary>
    /// Advances the tweens from one index up to a count; those that callbacks start lie beyond it. Callbacks run only in
    /// the calls that a tween takes itself, after which the walk ends if they let every tween go.
    /// </summary>
    public void Advance(int from, int count, double delta, double unscaledDelta)
    {
        // The tweens of a group stand at the same point in every frame, which is worked out once for the first of them.
        var (group, step) = (0L, default(Step));
        for (var index = from; index < count; index++)
        {
            // An idle tween's frame would do nothing, and it is left without reading its entry; a stretch of them, as paused
            // tweens make, is passed over in one search.
            if (_idle[index])
            {
                var busy = _idle.AsSpan(index, count - index).IndexOf(false);
                if (busy < 0)
                    return;

                index += busy;
            }

            Advancing = index;

            // Read again for each tween, since a callback may start tweens and so move the entries.
            ref var entry = ref _entries[index];
            if (entry.Group == 0)
            {
                if (!AdvanceTween(entry.Tween, delta, unscaledDelta))
                    return;

                continue;
            }

            if (entry.Group != group)
                (group, step) = (entry.Group, StepOf(entry, delta, unscaledDelta));

            if (step.Rare || entry.Plug.Target.IsDestroyed)
            {
                if (!AdvanceUnpacked(entry.Tween, delta, unscaledDelta))
                    return;

                continue;
            }

            entry.Elapsed = step.Position;
            entry.Plug.Apply(step.Eased);
        }
    }

    /// <summary>
    /// Advances a tween that is not packed, and packs it once it can be. False when its callbacks let every tween go, as
    /// a stop of the engine does, which ends the walk.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool AdvanceTween(Tween tween, double delta, double unscaledDelta)
    {
        tween.Advance(delta, unscaledDelta);
        if (tween.Slot < 0)
            return false;

        tween.TryPack(this);
        return true;
    }

    /// <summary>Advances a packed tween at one of its rarer turns; false as for <see cref="AdvanceTween"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool AdvanceUnpacked(Tween tween, double delta, double unscaledDelta)
    {
        tween.AdvanceUnpacked(delta, unscaledDelta);
        return tween.Slot >= 0;
    }

    /// <summary>
    /// Where a group stands after a frame, by the timing, ease and clock of its first tween, kept in the entry so that the
    /// walk reads nothing of the tween. Its delay and its end are rare turns, which each tween takes itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Step StepOf(in Entry entry, double delta, double unscaledDelta)
    {
        var position = entry.Elapsed + (entry.UsesUnscaledTime ? unscaledDelta : delta);
        if (position < entry.Timing.Delay)
            return new(position, 0, Rare: true);

        var point = entry.Timing.PointAt(position, final: false, entry.PassesPerSecond);
        return new(position, Tweener.Named(entry.Ease, point.Progress), point.Done);
    }

    private readonly record struct Step(double Position, float Eased, bool Rare);

    private struct Entry
    {
        public Tween Tween;

        // While packed, in a group other than 0, the frame works with these and the tween's own elapsed time stands still.
        // The timing, clock and ease are the tween's, which cannot change while it is packed.
        public long Group;
        public double Elapsed;
        public TransformPlug Plug;
        public TweenTiming Timing;
        public double PassesPerSecond;
        public bool UsesUnscaledTime;
        public TweenEase Ease;
    }
}
