using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Orvu.Timeline;

/// <summary>The shape of a transform tween's progress.</summary>
public enum TweenType
{
    Linear = 0,
    Deceleration = 1,
    Harmonic = 2,
    Custom = 3,
}

/// <summary>One transform tween: from a start node, or from where the object stands, toward an end node.</summary>
public sealed class TransformTweenBehaviour : TimelineBehaviour
{
    public const float k_RightAngleInRads = 1.5707964f;

    // What the three channel flags and HasStart read as, side by side in that order, when a frame moves only the position
    // from a start already taken.
    private const int PositionOnlyFlags = 0x01_00_01_00;

    public Transform? startLocation;
    public Transform? endLocation;
    public bool tweenScale = true;
    public bool tweenPosition = true;
    public bool tweenRotation = true;

    /// <summary>Whether the starting values were taken, from the start node or from the object.</summary>
    internal bool HasStart;

    public TweenType tweenType;
    public float customStartingSpeed;
    public float customEndingSpeed;

    [NotAuthored]
    public float inverseDuration;

    // Before the other vectors, so that what a frame that moves only the position reads of a tween lies in fewer lines.
    private Vector3 _endPosition;

    [NotAuthored]
    public Vector3 startingScale;

    [NotAuthored]
    public Vector3 startingPosition;

    [NotAuthored]
    public Quaternion startingRotation;

    [NotAuthored]
    public KeyframeCurve currentCurve = KeyframeCurve.Linear(0, 0, 1, 1);

    // The straight line that this tween made for itself. The curve is open to code through currentCurve, so that every tween
    // has one of its own, and one changed is the line no more: its revision is no longer that of a line just made.
    private KeyframeCurve? _line;
    private static readonly long LinearRevision = KeyframeCurve.Linear(0, 0, 1, 1).Revision;

    // What stands in for the end node while its pose is not fresh: it is no node, so that no end compares equal to it.
    private static readonly object Stale = new();

    /// <summary>
    /// Whether the runtime laid the channel flags and HasStart out side by side in the order they are declared, as it lays
    /// out the fields of one size, so that a frame reads them as one value: the four bytes that it reads are then these
    /// fields, which a probe of an object found, and lie within the object.
    /// </summary>
    internal static readonly bool FlagsSideBySide = LaysFlagsSideBySide();

    /// <summary>
    /// The curve at a time in clip lengths, clamped to 0..1; the straight line needs no curve to be read, and is clamped once.
    /// </summary>
    internal float ClampedProgress(float time) =>
        Scalar.Clamp01(IsTheLine(currentCurve) ? time : currentCurve.Evaluate(time));

    // The end node's pose, read again only after it moves: reading it is the dearest part of a frame of a tween.
    private Transform? _watched;
    private Action? _noteEndMoved;

    /// <summary>The watched end node while its pose was read since it last moved; otherwise <see cref="Stale"/>.</summary>
    private object _fresh = Stale;
    private Vector3 _endScale;
    private Quaternion _endRotation;

    /// <summary>
    /// Whether a frame moves only the position, along the straight line, from a start already taken toward the end node,
    /// whose pose was read since it last moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool MovesOnlyPosition() =>
        FlagsSayPositionOnly() && ReferenceEquals(endLocation, _fresh) && IsTheLine(currentCurve);

    // The count of curves' changes at which the line was last found unchanged, or -1: while the count stands, so does the line.
    private long _lineSeenAt = -1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsTheLine(KeyframeCurve curve) =>
        ReferenceEquals(curve, _line) && (_lineSeenAt == KeyframeCurve.Changes || StillTheLine(curve));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StillTheLine(KeyframeCurve line)
    {
        var changes = KeyframeCurve.Changes;
        if (line.Revision != LinearRevision)
            return false;

        _lineSeenAt = changes;
        return true;
    }

    /// <summary>
    /// Whether the channel flags and HasStart say that a frame moves only the position from a start already taken: read as
    /// one value where <see cref="FlagsSideBySide"/>, else one by one, as <see cref="FlagsSayPositionOnlyOneByOne"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool FlagsSayPositionOnly() => FlagsSideBySide
        ? Unsafe.ReadUnaligned<int>(ref Unsafe.As<bool, byte>(ref tweenScale)) == PositionOnlyFlags
        : FlagsSayPositionOnlyOneByOne();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool FlagsSayPositionOnlyOneByOne() => tweenPosition && !tweenScale && !tweenRotation && HasStart;

    internal Vector3 EndScale => _endScale;

    internal Vector3 EndPosition => _endPosition;

    internal Quaternion EndRotation => _endRotation;

    /// <summary>Brings the end node's scale, world position and world rotation up to date if it moved.</summary>
    internal void RefreshEnd(Transform end)
    {
        if (!ReferenceEquals(end, _watched))
            Watch(end);
        if (ReferenceEquals(end, _fresh))
            return;

        // The position is read first: reading it brings the pose up to date, so that the next move is heard.
        _endPosition = end.position;
        (_endScale, _endRotation, _fresh) = (end.localScale, end.rotation, end);
    }

    public override void OnGraphStop(TimelineNode node) => Watch(null);

    private void Watch(Transform? end)
    {
        if (_watched is not null)
            _watched.Moved -= _noteEndMoved;
        _watched = end;
        _fresh = Stale;
        if (end is not null)
            end.Moved += _noteEndMoved ??= () => _fresh = Stale;
    }

    private static bool LaysFlagsSideBySide()
    {
        var probe = new TransformTweenBehaviour();
        ref var first = ref probe.tweenScale;
        return BitConverter.IsLittleEndian
            && Unsafe.ByteOffset(ref first, ref probe.tweenPosition) == 1
            && Unsafe.ByteOffset(ref first, ref probe.tweenRotation) == 2
            && Unsafe.ByteOffset(ref first, ref probe.HasStart) == 3;
    }

    public override void OnGraphStart(TimelineNode node)
    {
        var duration = node.Duration;
        if (Math.Abs(duration) < Math.Max(1e-6 * Math.Abs(duration), 8 * double.Epsilon))
            throw new InvalidOperationException("A TransformTween cannot have a duration of zero.");

        inverseDuration = (float)(1 / duration);
        var s = customStartingSpeed * k_RightAngleInRads;
        var e = customEndingSpeed * k_RightAngleInRads;
        currentCurve = tweenType switch
        {
            TweenType.Deceleration => new(new Keyframe(0, 0, -k_RightAngleInRads, k_RightAngleInRads), new Keyframe(1, 1, 0, 0)),
            TweenType.Harmonic => KeyframeCurve.EaseInOut(0, 0, 1, 1),
            TweenType.Custom => new(new Keyframe(0, 0, -s, s), new Keyframe(1, 1, e, e)),
            _ => _line is { } line && IsTheLine(line) ? line : _line = KeyframeCurve.Linear(0, 0, 1, 1),
        };
        HasStart = startLocation is not null;
        (_watched, _noteEndMoved, _fresh) = (null, null, Stale);
        if (startLocation is { } start)
            (startingScale, startingPosition, startingRotation) = (start.localScale, start.position, start.rotation);
    }
}

/// <summary>A transform tween clip; its start and end nodes are scene references that the director resolves.</summary>
public sealed class TransformTweenClip : ClipAsset
{
    public TransformTweenBehaviour template = new();
    public SceneReference<Transform> startLocation;
    public SceneReference<Transform> endLocation;

    public override ClipCaps Caps => ClipCaps.Blending;

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner)
    {
        var behaviour = (TransformTweenBehaviour)template.ShallowCopy();
        behaviour.startLocation = startLocation.IsSet ? startLocation.Resolve(graph) : null;
        behaviour.endLocation = endLocation.IsSet ? endLocation.Resolve(graph) : null;
        return TimelineNode.Create(graph, behaviour);
    }
}

/// <summary>
/// Blends the transform tweens of a track onto its transform. A clip without a start node starts from where the transform
/// stands in the first frame it has weight, so that each clip carries on from where the one before left it.
/// </summary>
public sealed class TransformTweenMixerBehaviour : TimelineBehaviour, IPlannedMixer
{
    private bool m_FirstFrameHappened;

    public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
        if (Resolve(binding) is { } transform)
            Mix(this, node.Inputs, transform);
    }

    /// <summary>As <see cref="ProcessFrame"/> for each track, on the transform found for its binding until that goes.</summary>
    void IPlannedMixer.MixAll(Span<PlannedTrack> tracks, TimelineInput[] clips, ref int current)
    {
        for (var index = 0; index < tracks.Length; index++)
        {
            current = index;
            ref var track = ref tracks[index];
            if (TargetOf(ref track) is { } transform)
                MixTrack(ref track, clips, transform);
        }
    }

    /// <summary>
    /// As the planned graphs' own loop, with each track's frame that of this class: the mixing of a track follows its
    /// graph's quiet step at once, while its clips' lines were just read.
    /// </summary>
    int IPlannedMixer.StepAndMix(
        Span<PlayingGraphs.Entry> entries, PlannedTrack[] tracks, TimelineInput[] clips, float delta, ref int track)
    {
        var index = 0;
        while (index < entries.Length)
        {
            ref var entry = ref entries[index];
            if (!PlayingGraphs.Runs(ref entry, typeof(TransformTweenMixerBehaviour)))
                break;

            if (PlayingGraphs.RunsSingly(ref entry, typeof(TransformTweenMixerBehaviour)))
            {
                var taken = StepAndMixSingles(entries[index..], tracks, clips, delta);
                if (taken == 0)
                    break;

                index += taken;
                continue;
            }

            // The first track's transform is found before the step, whose work then overlaps the wait for its object.
            var (at, end) = (entry.FirstTrack, entry.FirstTrack + entry.TrackCount);
            var transform = at < end ? TargetOf(ref tracks[at]) : null;
            if (!PlayingGraphs.StepQuietly(ref entry, delta))
                break;

            for (; at < end; at++)
            {
                track = at;
                ref var planned = ref tracks[at];
                if (at > entry.FirstTrack)
                    transform = TargetOf(ref planned);
                if (transform is not null)
                    MixTrack(ref planned, clips, transform);
            }

            index++;
        }

        track = -1;
        return index;
    }

    /// <summary>A clip of a transform tween is stepped singly.</summary>
    bool IPlannedMixer.StepsSingly(TimelineBehaviour? clip) => clip is TransformTweenBehaviour;

    /// <summary>
    /// The loop of <see cref="IPlannedMixer.StepAndMix"/> over the entries from the first on that it steps singly, the first
    /// of which must run: the commonest timeline that moves an object, in a loop of its own, so that it is compiled for them
    /// and not for the blending tracks of other directors.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int StepAndMixSingles(
        Span<PlayingGraphs.Entry> entries, PlannedTrack[] tracks, TimelineInput[] clips, float delta)
    {
        PlayingGraphs.ClearSharedStep();

        // The plan lays each graph's tracks and clips out after those of the graph before, and a single one has one of each:
        // the next single's lie next, and the loop walks the three lists by reference, unchecked, since checked indexing
        // costs this loop a fifth of its time. It walks no more entries than the lists hold tracks and clips from the first
        // single's on, so that a reference never leaves them, whatever their layout.
        ref var entry = ref MemoryMarshal.GetReference(entries);
        ref var planned = ref tracks[entry.FirstTrack];
        ref var clip = ref clips[planned.FirstClip];
        var walked = Math.Min(entries.Length, Math.Min(tracks.Length - entry.FirstTrack, clips.Length - planned.FirstClip));

        // The entries from this one on that the loop may still walk.
        var left = walked;
        var progress = default(Progress);
        while (true)
        {
            // The first of a run takes its own step, which the next ones that start alike with it take too, and the progress
            // of a tween at the same rate.
            AssertLaidOut(ref entry, ref planned, ref clip, tracks, clips);
            progress.Forget();
            var transform = KeptTarget(ref planned);
            if (!PlayingGraphs.StepQuietly(ref entry, ref clip, delta))
                return walked - left;

            if (transform is not null)
                MixOne(ref planned, ref clip, transform, ref progress, alike: false);

            // The run's start is read once, and held while the next entries are compared with it.
            var (first, second) = PlayingGraphs.SharedStartBlocks();
            var group = PlayingGraphs.SharedGroup;
            while (true)
            {
                if (--left == 0)
                    return walked;

                entry = ref Unsafe.Add(ref entry, 1);
                if (!PlayingGraphs.StartsAlikeInGroup(ref entry, group, first, second))
                    break;

                planned = ref Unsafe.Add(ref planned, 1);
                clip = ref Unsafe.Add(ref clip, 1);
                AssertLaidOut(ref entry, ref planned, ref clip, tracks, clips);
                transform = KeptTarget(ref planned);
                if (!PlayingGraphs.TakeSharedStep(ref entry, ref clip))
                    return walked - left;

                if (transform is not null)
                    MixOne(ref planned, ref clip, transform, ref progress, alike: true);
            }

            if (!PlayingGraphs.RunsSingly(ref entry, typeof(TransformTweenMixerBehaviour)))
                return walked - left;

            planned = ref Unsafe.Add(ref planned, 1);
            clip = ref Unsafe.Add(ref clip, 1);
        }
    }

    [Conditional("DEBUG")]
    private static void AssertLaidOut(
        ref PlayingGraphs.Entry entry, ref PlannedTrack track, ref TimelineInput clip, PlannedTrack[] tracks,
        TimelineInput[] clips)
    {
        Debug.Assert(Unsafe.AreSame(ref track, ref tracks[entry.FirstTrack]), "A single's track lies elsewhere.");
        Debug.Assert(Unsafe.AreSame(ref clip, ref clips[track.FirstClip]), "A single's clip lies elsewhere.");
    }

    /// <summary>As <see cref="Mix"/> for a track of one clip.</summary>
    /// <param name="alike">
    /// Whether the entry took the step of the first of its run, at whose time <paramref name="last"/> holds a progress.
    /// </param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MixOne(
        ref PlannedTrack track, ref TimelineInput input, Transform transform, ref Progress last, bool alike)
    {
        // A tween without an end node takes the full frame, which leaves it out, as it would any other clip.
        if (input.Behaviour is not TransformTweenBehaviour tween || !tween.MovesOnlyPosition())
        {
            MixOneInFull(ref track, ref input, transform);
            return;
        }

        // The sums of the common frame with one clip: a weight of 1 leaves the clip's position plus zeros, and 0 writes nothing.
        var weight = input.Weight;
        if (weight == 0)
            return;

        var clamped = alike && last.Holds(tween.inverseDuration) ? last.Clamped : last.Take(input.Time, tween.inverseDuration);
        var (from, to) = (tween.startingPosition, tween.EndPosition);
        if (weight == 1)
        {
            transform.position = new(
                from.x + (to.x - from.x) * clamped + 0f,
                from.y + (to.y - from.y) * clamped + 0f,
                from.z + (to.z - from.z) * clamped + 0f);
            return;
        }

        var position = Accumulate(default, from, to, clamped, weight);
        transform.position = Fill(position, transform.position, 1 - weight);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MixOneInFull(ref PlannedTrack track, ref TimelineInput input, Transform transform) =>
        Mix((TransformTweenMixerBehaviour)track.Mixer!, MemoryMarshal.CreateReadOnlySpan(ref input, 1), transform);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MixTrack(ref PlannedTrack track, TimelineInput[] clips, Transform transform) =>
        Mix((TransformTweenMixerBehaviour)track.Mixer!, clips.AsSpan(track.FirstClip, track.ClipCount), transform);

    /// <summary>The transform of a track with a mixer, as <see cref="KeptTarget"/>; none for a track without one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Transform? TargetOf(ref PlannedTrack track) => track.Mixer is null ? null : KeptTarget(ref track);

    /// <summary>
    /// The transform of a track that has a mixer, found for its binding and kept until it goes: a node keeps its transform
    /// until another takes its place, which destroys the old one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Transform? KeptTarget(ref PlannedTrack track)
    {
        var transform = track.Target;
        if (transform is null || transform.IsDestroyed)
            track.Target = transform = Resolve(track.Binding);
        return transform;
    }

    // A node first: it is the commoner binding, and the test for it is one comparison.
    private static Transform? Resolve(object? binding) => binding switch
    {
        SceneNode bound => bound.Transform,
        Transform bound => bound,
        _ => null,
    };

    /// <summary>
    /// The common frame: each clip with an end moves only the position, from a start already taken toward an end that stands
    /// where it was last read, along the straight line. Any other clip has the track mixed in full, as nothing was written yet.
    /// </summary>
    /// <remarks>Static, so that the common frame does not look into the mixer, which only the full one needs.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Mix(TransformTweenMixerBehaviour mixer, ReadOnlySpan<TimelineInput> inputs, Transform transform)
    {
        var (position, positionTotal, current, full) = (default(Vector3), 0f, default(Vector3), false);
        foreach (ref readonly var input in inputs)
        {
            if (input.Behaviour is not TransformTweenBehaviour { endLocation: not null } tween)
                continue;

            if (!tween.MovesOnlyPosition())
            {
                (position, positionTotal, current) = mixer.MixInFull(inputs, transform);
                full = true;
                break;
            }

            var weight = input.Weight;
            var clamped = Clamp01((float)(input.Time * tween.inverseDuration));
            positionTotal += weight;
            position = Accumulate(position, tween.startingPosition, tween.EndPosition, clamped, weight);
        }

        // The position is written here for both, so that this write is the one that every frame runs. As in full, a start of
        // all the weight reads nothing of the transform.
        if (positionTotal == 0)
            return;

        if (!full && positionTotal != 1)
            current = transform.position;
        transform.position = Fill(position, current, 1 - positionTotal);
    }

    /// <summary>Mixes the scales and rotations of a track onto its transform, and takes the clips' starts.</summary>
    /// <returns>
    /// The positions' weighted sum, their total weight and, unless that is 0, the position that fills the rest.
    /// </returns>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (Vector3 Sum, float Total, Vector3 Current) MixInFull(ReadOnlySpan<TimelineInput> inputs, Transform transform)
    {
        // World rotations and positions are worked out through the parents: they are read only when a clip takes its start
        // from them, or some weight is left for them. The positions' sums are kept apart from the rarer channels', which
        // their calls take by reference, so that they can stay in registers.
        var blend = default(Blend);
        var (position, positionTotal) = (default(Vector3), 0f);
        foreach (ref readonly var input in inputs)
        {
            if (input.Behaviour is not TransformTweenBehaviour { endLocation: { } end } tween)
                continue;

            var weight = input.Weight;
            if (!tween.HasStart && (weight > 0 || !m_FirstFrameHappened))
                TakeStart(tween, transform, ref blend);

            var clamped = tween.ClampedProgress((float)(input.Time * tween.inverseDuration));
            tween.RefreshEnd(end);
            if (tween.tweenScale)
            {
                blend.ScaleTotal += weight;
                blend.Scale = Accumulate(blend.Scale, tween.startingScale, tween.EndScale, clamped, weight);
            }

            if (tween.tweenPosition)
            {
                positionTotal += weight;
                position = Accumulate(position, tween.startingPosition, tween.EndPosition, clamped, weight);
            }

            if (tween.tweenRotation)
                BlendRotation(tween, clamped, weight, ref blend);
        }

        // A channel without weight keeps its value, which the formula would write back unchanged; one with all the weight
        // gives its current value none.
        if (blend.ScaleTotal != 0 || blend.RotationTotal != 0)
            ApplyScaleAndRotation(transform, in blend);
        if (positionTotal == 0)
            return (position, 0, default);

        return (position, positionTotal, blend.Read || positionTotal == 1 ? blend.DefaultPosition : transform.position);
    }

    // The rarer channels and the taking of a start lie outside the frame's loop, which most tracks run for positions only.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TakeStart(TransformTweenBehaviour tween, Transform transform, ref Blend blend)
    {
        if (!blend.Read)
        {
            (blend.DefaultScale, blend.DefaultPosition, blend.DefaultRotation, blend.Read) = (transform.localScale,
                transform.position, transform.rotation, true);
        }

        (tween.startingScale, tween.startingPosition, tween.startingRotation) = (blend.DefaultScale, blend.DefaultPosition,
            blend.DefaultRotation);
        tween.HasStart = m_FirstFrameHappened = true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void BlendRotation(TransformTweenBehaviour tween, float clamped, float weight, ref Blend blend)
    {
        blend.RotationTotal += weight;
        var q = Quaternion.LerpUnclamped(tween.startingRotation, tween.EndRotation, clamped);
        q = Normalize(q);
        if (Quaternion.Dot(blend.Rotation, q) < 0)
            q = TweenMathProxy.Scale(q, -1);
        blend.Rotation = Sum(blend.Rotation, TweenMathProxy.Scale(q, weight));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ApplyScaleAndRotation(Transform transform, in Blend blend)
    {
        if (blend.ScaleTotal != 0)
        {
            var current = blend.Read || blend.ScaleTotal == 1 ? blend.DefaultScale : transform.localScale;
            transform.localScale = blend.Scale + current * (1 - blend.ScaleTotal);
        }

        if (blend.RotationTotal != 0)
        {
            var current = blend.Read || blend.RotationTotal == 1 ? blend.DefaultRotation : transform.rotation;
            transform.rotation = Sum(blend.Rotation, TweenMathProxy.Scale(current, 1 - blend.RotationTotal));
        }
    }

    private static Quaternion Normalize(Quaternion q)
    {
        var length = MathF.Sqrt(Quaternion.Dot(q, q));
        if (length > 0)
            return TweenMathProxy.Scale(q, 1 / length);

        Log.Warning("Cannot normalize a quaternion with zero magnitude.");
        return Quaternion.Identity;
    }

    /// <summary>
    /// The sum plus the weighted interpolation, worked out as its vector operators would, but written out, since the frame's
    /// loop is too large for them all to be inlined.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Accumulate(Vector3 sum, Vector3 from, Vector3 to, float progress, float weight) => new(
        sum.x + (from.x + (to.x - from.x) * progress) * weight,
        sum.y + (from.y + (to.y - from.y) * progress) * weight,
        sum.z + (from.z + (to.z - from.z) * progress) * weight);

    /// <summary>
    /// As <see cref="Scalar.Clamp01"/>, written out: a director's frame may be compiled while its tracks blend every channel,
    /// which leaves this path without the weight for a call to be inlined.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Clamp01(float value) => value < 0 ? 0 : value > 1 ? 1 : value;

    /// <summary>The sum plus the current value at the weight that is left, written out as <see cref="Accumulate"/> is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Fill(Vector3 sum, Vector3 current, float rest) =>
        new(sum.x + current.x * rest, sum.y + current.y * rest, sum.z + current.z * rest);

    private static Quaternion Sum(Quaternion a, Quaternion b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    /// <summary>
    /// The clamped progress last worked out in a run of entries that take one step, and the rate it was worked out at: a
    /// tween of the run at the same rate comes to the same.
    /// </summary>
    private struct Progress
    {
        // The rate's bits, or -1, which no rate's are, while none was taken in the run.
        private long _rate;

        public float Clamped { get; private set; }

        /// <summary>Forgets the progress, as a run begins.</summary>
        public void Forget() => _rate = -1;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool Holds(float rate) => (uint)BitConverter.SingleToInt32Bits(rate) == _rate;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Take(double time, float rate)
        {
            (_rate, Clamped) = ((uint)BitConverter.SingleToInt32Bits(rate), Clamp01((float)(time * rate)));
            return Clamped;
        }
    }

    /// <summary>
    /// One frame's weighted sums of the scales and rotations, and the transform's values once they were read. All start at
    /// zero, the rotation too, so that a frame clears it without a constructor.
    /// </summary>
    private struct Blend
    {
        public Vector3 Scale;
        public Quaternion Rotation;
        public float ScaleTotal, RotationTotal;
        public bool Read;
        public Vector3 DefaultScale, DefaultPosition;
        public Quaternion DefaultRotation;
    }
}

/// <summary>A track of transform tweens, bound to a transform or its node.</summary>
public sealed class TransformTweenTrack : TimelineTrack
{
    public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount) =>
        TimelineNode.Create(graph, new TransformTweenMixerBehaviour(), inputCount);
}
