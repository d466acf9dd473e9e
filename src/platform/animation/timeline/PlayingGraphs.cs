using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumwick.Platform;

/// <summary>A graph's playback: the playhead, its speed and length, and what its next frame starts from.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GraphTiming
{
    /// <summary>The root's time: a value that differs from <see cref="Written"/> was set from outside since.</summary>
    public double Playhead;

    /// <summary>The playhead as last evaluated.</summary>
    public double Written;

    public double Speed;

    public double Length;

    /// <summary>Changes whenever the director's bindings do, so that a track may keep what it looked up.</summary>
    public int BindingsVersion;

    /// <summary>Whether the next advance is the first of a playback, which plays the playhead where it stands.</summary>
    public bool Starting;

    public bool IsPlaying;
}

/// <summary>
/// What a quiet step of a listed graph starts from besides its clips: the playback, the bindings' version at which its tracks
/// last looked theirs up, the layout of its clips and whether it still runs. Side by side, so that two entries that start from
/// the same are told by one comparison of their bits.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct StepStart
{
    public GraphTiming Timing;

    /// <summary>The bindings' version at which every track with a mixer last looked its binding up.</summary>
    public int BoundVersion;

    /// <summary>
    /// The same in two entries only if they lay out clips of the same timings and blends and are stepped alike: an entry
    /// joins at the end with the last one's layout if its clips are those of the last, else with the next, so that the
    /// entries of one layout lie together.
    /// </summary>
    public int Layout;

    /// <summary>Whether its director still plays and is enabled; false for one that stopped during a frame.</summary>
    public bool Running;

    // Where the second of the two blocks that cover a start begins: they overlap, and cover no more than it.
    private const int Second = 24;

    /// <summary>Whether the two blocks that <see cref="Same"/> compares cover a start's bits, neither more nor fewer.</summary>
    internal static bool FillsTwoBlocks => Unsafe.SizeOf<StepStart>() == Second + Vector256<byte>.Count;

    /// <summary>
    /// Whether two starts are the same to the bit; padding may tell two equal ones apart, but never makes two others equal.
    /// </summary>
    /// <remarks>
    /// The blocks are read unchecked, since a checked read costs the quiet steps of single directors a call: they read no
    /// more than the start while <see cref="FillsTwoBlocks"/>, which the compiler knows as a constant, and in any other size
    /// the bits are compared one by one.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Same(ref StepStart one, ref StepStart other)
    {
        if (!FillsTwoBlocks)
            return Bytes(in one).SequenceEqual(Bytes(in other));

        ref var a = ref Unsafe.As<StepStart, byte>(ref one);
        ref var b = ref Unsafe.As<StepStart, byte>(ref other);
        var equal = Vector256.Equals(Vector256.LoadUnsafe(ref a), Vector256.LoadUnsafe(ref b))
            & Vector256.Equals(Vector256.LoadUnsafe(ref a, Second), Vector256.LoadUnsafe(ref b, Second));
        return equal.ExtractMostSignificantBits() == uint.MaxValue;
    }

    /// <summary>
    /// The two blocks of a start that <see cref="Same"/> compares, for a loop that compares many starts with this one and so
    /// reads it once; default in any other size, where <see cref="Matches"/> compares the bits one by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (Vector256<byte> First, Vector256<byte> Second) Blocks(ref StepStart start)
    {
        if (!FillsTwoBlocks)
            return default;

        ref var bytes = ref Unsafe.As<StepStart, byte>(ref start);
        return (Vector256.LoadUnsafe(ref bytes), Vector256.LoadUnsafe(ref bytes, Second));
    }

    /// <summary>As <see cref="Same"/>, with the other start's <see cref="Blocks"/> read before.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Matches(ref StepStart one, ref StepStart other, Vector256<byte> first, Vector256<byte> second)
    {
        if (!FillsTwoBlocks)
            return Bytes(in one).SequenceEqual(Bytes(in other));

        ref var a = ref Unsafe.As<StepStart, byte>(ref one);
        var equal = Vector256.Equals(Vector256.LoadUnsafe(ref a), first)
            & Vector256.Equals(Vector256.LoadUnsafe(ref a, Second), second);
        return equal.ExtractMostSignificantBits() == uint.MaxValue;
    }

    /// <summary>The bits of a start, padding included.</summary>
    internal static ReadOnlySpan<byte> Bytes(in StepStart start) => MemoryMarshal.AsBytes(new ReadOnlySpan<StepStart>(in start));
}

/// <summary>
/// The graphs that advance in each frame, in the order in which they began to, with their playback. A graph whose tracks
/// all have planned mixers also lays its tracks and clips out here, each director's beside the last one's, so that a frame
/// walks three lists from start to end and steps into nothing of the graph but its clips' and mixers' behaviours.
/// </summary>
/// <remarks>
/// While a graph is listed its playback, and for a planned one its clips' weights, times and states, are kept here; its nodes
/// are brought up to date when they are read, and it takes all of it back when it leaves. Graphs that begin or stop
/// advancing while a frame or a planned evaluation runs join or leave once it is over, and one that stops is skipped by that
/// frame, as one that starts again is not.
/// </remarks>
internal static class PlayingGraphs
{
    private const int InitialCapacity = 16;

    // What a time past the end of a graph that doesn't loop wraps to: a remainder of a positive length is never negative.
    private const double NoLoop = -1;

    private static readonly List<(TimelineGraph Graph, bool Running)> Deferred = [];
    private static Entry[] _entries = new Entry[InitialCapacity];
    private static PlannedTrack[] _tracks = new PlannedTrack[InitialCapacity];
    private static TimelineInput[] _clips = new TimelineInput[InitialCapacity];
    private static int _count, _trackCount, _clipCount;

    // While above zero, the lists must not move: a frame or an evaluation holds references into them.
    private static int _holds;

    // Where the frame is, for the guard to find what failed and for the quiet steps' mixers.
    private static Cursor _at = new() { Mixing = -1 };

    // The last group given to an entry; none is 0, which the shared step holds while no entry may take it.
    private static long _lastGroup;

    /// <summary>
    /// The playback of a listed graph, to read or to change: the entry leaves its group, since whoever holds the reference
    /// may set it apart from the others.
    /// </summary>
    public static ref GraphTiming TimingOf(int entry)
    {
        ref var listed = ref _entries[entry];
        listed.Group = ++_lastGroup;
        return ref listed.Timing;
    }

    /// <summary>Whether a listed graph plays; a read that leaves the entry in its group.</summary>
    public static bool IsPlayingAt(int entry) => _entries[entry].Timing.IsPlaying;

    /// <summary>Adds the graph to those that advance each frame, at the end, or takes it out.</summary>
    public static void SetRunning(TimelineGraph graph, bool running)
    {
        if (_holds > 0)
        {
            if (graph.Entry >= 0)
                (_entries[graph.Entry].Running, _entries[graph.Entry].Group) = (running, ++_lastGroup);
            Deferred.Add((graph, running));
            return;
        }

        if (running)
            Enter(graph);
        else
            Leave(graph);
    }

    /// <summary>Advances every listed graph by the frame's delta.</summary>
    public static void AdvanceAll()
    {
        var delta = Platform.Time.Delta;
        var count = _count;
        var index = 0;
        _holds++;
        try
        {
            while (index < count)
            {
                // One guard for the whole list, which costs less than one for each director.
                try
                {
                    Advance(index, count, delta);
                    index = count;
                }
                catch (Exception failure)
                {
                    index = Recover(failure);
                }
            }
        }
        finally
        {
            Release();
        }
    }

    /// <summary>Evaluates a listed graph at a time, from its plan or through its nodes.</summary>
    public static void Evaluate(TimelineGraph graph, double time, FrameInfo frame)
    {
        using var _ = Hold();
        ref var entry = ref _entries[graph.Entry];
        if (entry.Planned)
            EvaluatePlan(ref entry, 0, time, frame);
        else
            graph.EvaluateNodes(time, frame);
    }

    /// <summary>The clips of a listed planned graph's track, as its frames keep them.</summary>
    public static Span<TimelineInput> ClipsOf(TimelineGraph graph, int track)
    {
        ref readonly var planned = ref _tracks[_entries[graph.Entry].FirstTrack + track];
        return _clips.AsSpan(planned.FirstClip, planned.ClipCount);
    }

    /// <summary>Whether the graph is listed and keeps its clips here.</summary>
    public static bool IsPlanned(TimelineGraph graph) => graph.Entry >= 0 && _entries[graph.Entry].Planned;

    /// <summary>Whether the graph is listed and its mixers take its quiet steps in their loop for graphs of one clip.</summary>
    public static bool StepsSingly(TimelineGraph graph) => graph.Entry >= 0 && _entries[graph.Entry].SingleKind is not null;

    /// <summary>Brings the nodes of a listed planned graph up to date with the frames evaluated since they were read.</summary>
    public static void Settle(TimelineGraph graph)
    {
        if (graph.Entry < 0)
            return;

        ref var entry = ref _entries[graph.Entry];
        if (entry.Planned && entry.Dirty)
        {
            entry.Dirty = false;
            graph.Import(_clips.AsSpan(entry.FirstClip, entry.ClipCount), entry.Timing.Written, frames: true);
        }
    }

    /// <summary>Keeps the lists where they are until the last hold ends; then what was deferred is done, in order.</summary>
    public static HoldScope Hold()
    {
        _holds++;
        return default;
    }

    private static void Release()
    {
        if (--_holds > 0)
            return;

        // Each change may defer nothing more, since no hold is left; a callback of one is not run from here.
        for (var i = 0; i < Deferred.Count; i++)
        {
            var (graph, running) = Deferred[i];
            if (running)
                Enter(graph);
            else
                Leave(graph);
        }

        Deferred.Clear();
    }

    /// <summary>Advances the graphs from one index on; outside the guard, whose loop would keep its index in memory.</summary>
    /// <remarks>
    /// A graph that an earlier one's callback stopped, paused or disabled is no longer running. Most frames of most planned
    /// graphs are quiet: the playhead moves on within the timeline, and no clip starts or ends, no marker is crossed and no
    /// binding changes. The mixers of a graph whose tracks all have mixers of one class take such a step and mix at once,
    /// and go on with the next graphs that they run, until one is not quiet; that one takes its step in full.
    /// </remarks>
    private static void Advance(int from, int count, float delta)
    {
        var entries = _entries.AsSpan(0, count);
        var index = from;
        while (index < entries.Length)
        {
            _at.Advancing = index;
            ref var entry = ref entries[index];
            if (!entry.Running || !entry.Timing.IsPlaying)
            {
                index++;
                continue;
            }

            if (entry.Sweeper is { } sweeper)
            {
                _at.Sweeping = true;
                var swept = sweeper.StepAndMix(entries[index..], _tracks, _clips, delta, ref _at.SweepTrack);
                _at.Sweeping = false;
                if (swept > 0)
                {
                    index += swept;
                    continue;
                }
            }
            else if (entry.Planned && entry.MixerCount == 0 && StepQuietly(ref entry, delta))
            {
                index++;
                continue;
            }

            Advance(ref entry, delta);
            index++;
        }

        _at.Advancing = count;
    }

    /// <summary>
    /// Takes a quiet step of an entry that mixers of one class run:
    /// the playhead's and the clips', which leaves the mixers to run.
    /// </summary>
    /// <returns>
    /// Whether the entry runs, is run by mixers of <paramref name="kind"/> and its step was quiet; if not quiet, what it set is
    /// set again when the step is taken in full.
    /// </returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StepQuietly(ref Entry entry, Type kind, float delta) =>
        Runs(ref entry, kind) && StepQuietly(ref entry, delta);

    /// <summary>Whether the entry runs and mixers of <paramref name="kind"/> take its quiet steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Runs(ref Entry entry, Type kind) =>
        ReferenceEquals(entry.SweepKind, kind) && entry.Running && entry.Timing.IsPlaying;

    /// <summary>
    /// Whether the entry runs and is a graph of one track of one clip whose quiet steps mixers of <paramref name="kind"/> take
    /// in a loop of their own for such graphs.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RunsSingly(ref Entry entry, Type kind) =>
        ReferenceEquals(entry.SingleKind, kind) && entry.Running && entry.Timing.IsPlaying;

    /// <summary>
    /// What a planned mixer does of the graphs it runs when it has no loop of its own: each quiet step, and then the frames
    /// of the graph's tracks, one by one.
    /// </summary>
    internal static int StepAndMix(
        IPlannedMixer kind, Span<Entry> entries, PlannedTrack[] tracks, TimelineInput[] clips, float delta, ref int track)
    {
        var type = kind.GetType();
        var index = 0;
        for (; index < entries.Length; index++)
        {
            ref var entry = ref entries[index];
            if (!StepQuietly(ref entry, type, delta))
                break;

            for (track = entry.FirstTrack; track < entry.FirstTrack + entry.TrackCount; track++)
            {
                var done = 0;
                tracks[track].Mixer?.MixAll(tracks.AsSpan(track, 1), clips, ref done);
            }
        }

        track = -1;
        return index;
    }

    /// <summary>
    /// The quiet step that the last entry of one clip stepped in its mixer's own loop took; no other step writes it, so that it
    /// tells whether that loop ran.
    /// </summary>
    internal static SharedStep LastSharedStep => _at.Shared;

    /// <summary>Clears the quiet step that single entries share, as none has taken one yet.</summary>
    internal static void ClearSharedStep() => _at.Shared = default;

    /// <summary>Takes a quiet step: the playhead's and the clips', leaving the mixers to run.</summary>
    /// <returns>Whether the step was quiet; if not, what it set is set again when the step is taken in full.</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StepQuietly(ref Entry entry, float delta)
    {
        if (!QuietTime(ref entry, delta, out var time, out _))
            return false;

        // A graph that plays is told of no clip's end while its clips keep playing or not, as they did.
        foreach (ref var slot in _clips.AsSpan(entry.FirstClip, entry.ClipCount))
        {
            if (!SampleQuietly(ref slot, time))
                return false;
        }

        SetQuietTime(ref entry, time);
        return true;
    }

    /// <summary>
    /// As <see cref="StepQuietly(ref Entry, float)"/> for an entry that <see cref="RunsSingly"/>, whose clip lies at
    /// <paramref name="slot"/>; a step taken leaves the entry's track as the one whose mixer runs, for a failure to find. The
    /// step is kept for the next entries that <see cref="StartsAlike"/>, from the last <see cref="ClearSharedStep"/> on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StepQuietly(ref Entry entry, ref TimelineInput slot, float delta)
    {
        // A wrap is not shared: whether it is quiet depends on how the director wraps.
        var start = entry.Start;
        if (!QuietTime(ref entry, delta, out var time, out var wraps))
            return false;

        var weight = slot.Sample(time, out var local, out var inside);
        var group = entry.Group;
        if (wraps)
            (start.Layout, group) = (0, 0);
        _at.Shared = new() { Start = start, Group = group, Time = time, Local = local, Weight = weight, Inside = inside };
        if (inside != slot.Playing)
            return false;

        (slot.Weight, slot.Time) = (weight, local);
        SetQuietTime(ref entry, time);
        _at.SweepTrack = entry.FirstTrack;
        return true;
    }

    /// <summary>
    /// Whether the entry starts its step from where the one that last took a quiet step of one clip started, with clips of
    /// the same layout: then it runs, is stepped singly by the same mixers and is settled, as that one was, and its step is
    /// that one's.
    /// </summary>
    /// <remarks>
    /// The start it compares with is that step's <see cref="SharedStartBlocks"/>, which a loop that compares many entries reads
    /// once and holds.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StartsAlike(ref Entry entry, Vector256<byte> first, Vector256<byte> second) =>
        StepStart.Matches(ref entry.Start, ref _at.Shared.Start, first, second);

    /// <summary>
    /// As <see cref="StartsAlike"/>, told first by the entry's group: the entries of one group start alike, and one whose
    /// start is found alike joins the group of the step it takes.
    /// </summary>
    /// <param name="group">The shared step's <see cref="SharedStep.Group"/>, which the loop reads once.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool StartsAlikeInGroup(ref Entry entry, long group, Vector256<byte> first, Vector256<byte> second) =>
        entry.Group == group || JoinsGroup(ref entry, group, first, second);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool JoinsGroup(ref Entry entry, long group, Vector256<byte> first, Vector256<byte> second)
    {
        if (group == 0 || !StartsAlike(ref entry, first, second))
            return false;

        entry.Group = group;
        return true;
    }

    /// <summary>The group of the quiet step last taken of one clip, or 0 if no entry may take it alike.</summary>
    internal static long SharedGroup => _at.Shared.Group;

    /// <summary>The blocks of the start of the quiet step last taken of one clip, for <see cref="StartsAlike"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (Vector256<byte> First, Vector256<byte> Second) SharedStartBlocks() =>
        StepStart.Blocks(ref _at.Shared.Start);

    /// <summary>
    /// As <see cref="StepQuietly(ref Entry, ref TimelineInput, float)"/> for an entry that <see cref="StartsAlike"/>: the
    /// step of the entry it starts alike with, if its clip plays or not as that one's did.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool TakeSharedStep(ref Entry entry, ref TimelineInput slot)
    {
        ref var shared = ref _at.Shared;
        if (shared.Inside != slot.Playing)
            return false;

        // Apart, so that each store writes where it points without an address worked out first.
        slot.Weight = shared.Weight;
        slot.Time = shared.Local;
        SetQuietTime(ref entry, shared.Time);
        _at.SweepTrack = entry.FirstTrack;
        return true;
    }

    /// <summary>The playhead after a quiet step, if nothing but its clips can make the step other than quiet.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool QuietTime(ref Entry entry, float delta, out double time, out bool wraps)
    {
        ref var timing = ref entry.Timing;
        (time, wraps) = (0, false);
        if (!Settled(ref entry))
            return false;

        // A loop that wraps is quiet too while no clip starts or ends by it, as a graph without markers tells nothing else.
        time = timing.Playhead + delta * timing.Speed;
        wraps = time >= timing.Length;
        return !wraps || (time = Wrapped(entry.Graph, timing.Length, time)) != NoLoop;
    }

    /// <summary>
    /// Whether an entry's step may be quiet: it plays on from where it was last evaluated, sends no markers and its bindings
    /// stand as they were looked up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Settled(ref Entry entry) =>
        !entry.Timing.Starting && entry.Timing.Playhead == entry.Timing.Written && !entry.HasMarkers
        && entry.BoundVersion == entry.Timing.BindingsVersion;

    private static long Bits(double value) => BitConverter.DoubleToInt64Bits(value);

    /// <summary>Sets a clip's weight and time, unless it starts or ends playing at that time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SampleQuietly(ref TimelineInput slot, double time)
    {
        var weight = slot.Sample(time, out var local, out var inside);
        if (inside != slot.Playing)
            return false;

        (slot.Weight, slot.Time) = (weight, local);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetQuietTime(ref Entry entry, double time)
    {
        entry.Timing.Playhead = time;
        entry.Timing.Written = time;
        entry.Dirty = true;
    }

    /// <summary>Takes a step in full. Only a wrap, the end of playback and markers read the director itself.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Advance(ref Entry entry, float delta)
    {
        entry.Group = ++_lastGroup;
        ref var timing = ref entry.Timing;
        var duration = timing.Length;
        var jumped = timing.Playhead != timing.Written;
        var previous = timing.Playhead;
        var starting = timing.Starting;
        timing.Starting = false;
        var step = delta * timing.Speed;
        var time = starting || jumped ? previous : previous + step;
        if (starting)
            step = 0;
        var ended = false;
        var wrapped = false;
        if (time >= duration && !starting)
            (time, ended, wrapped) = Wrap(entry.Graph, time, duration);

        var frame = new FrameInfo((float)step, 1, timing.Speed);
        timing.Written = time;
        if (entry.Planned)
        {
            _at.Step = new(time, previous, duration, frame, starting, wrapped, jumped, ended);
            MixPlan(ref entry, 0, time, frame);
        }
        else
        {
            entry.Graph.EvaluateNodes(time, frame);
        }

        Finish(ref entry, time, previous, duration, starting, wrapped, jumped, ended);
    }

    /// <summary>The end of an entry's step, after its evaluation: its markers, and the end of its playback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Finish(
        ref Entry entry, double time, double previous, double duration, bool starting, bool wrapped, bool jumped, bool ended)
    {
        if (entry.HasMarkers)
            entry.Graph.Director.SendStepMarkers(entry.Graph, time, previous, duration, starting, wrapped, jumped);
        if (ended)
            entry.Graph.Director.EndPlayback(entry.Graph);
    }

    /// <summary>
    /// Logs a failure of the frame. One of a planned mixer is that track's alone: the entry's other tracks, markers and end
    /// follow, as through the nodes.
    /// </summary>
    /// <returns>The index of the entry that the frame goes on with.</returns>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Recover(Exception failure)
    {
        var index = _at.Advancing;
        if (_at.Sweeping)
        {
            // The quiet step of the entry whose mixer failed was taken: its other tracks mix, and the frame goes on after it.
            var failed = _at.SweepTrack;
            (_at.Sweeping, _at.SweepTrack) = (false, -1);
            if (failed < 0)
            {
                EngineLog.Exception(failure, _entries[index].Graph.Director);
                return index + 1;
            }

            index = IndexOfOwner(failed);
            ref var owner = ref _entries[index];
            EngineLog.Exception(failure, owner.Graph.Director);
            for (var next = failed + 1; next < owner.FirstTrack + owner.TrackCount; next++)
            {
                try
                {
                    var done = 0;
                    _tracks[next].Mixer?.MixAll(_tracks.AsSpan(next, 1), _clips, ref done);
                }
                catch (Exception again)
                {
                    EngineLog.Exception(again, owner.Graph.Director);
                }
            }

            return index + 1;
        }

        var track = _at.Mixing;
        _at.Mixing = -1;
        ref var entry = ref _entries[index];
        EngineLog.Exception(failure, entry.Graph.Director);
        if (track >= 0)
        {
            var step = _at.Step;
            EvaluatePlan(ref entry, track - entry.FirstTrack + 1, step.Time, step.Frame);
            Finish(ref entry, step.Time, step.Previous, step.Duration, step.Starting, step.Wrapped, step.Jumped, step.Ended);
        }

        return index + 1;
    }

    /// <summary>
    /// Wraps a time past the end of a looping graph, as <see cref="Wrap"/> does, or gives <see cref="NoLoop"/>, which no
    /// wrapped time is: a value rather than a reference, so that the quiet step keeps its time in a register.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double Wrapped(TimelineGraph graph, double duration, double time) =>
        graph.Director.wrapMode == DirectorWrap.Loop && duration > 0 ? time % duration : NoLoop;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (double Time, bool Ended, bool Wrapped) Wrap(TimelineGraph graph, double time, double duration) =>
        graph.Director.wrapMode switch
        {
            DirectorWrap.Loop when duration > 0 => (time % duration, false, true),
            DirectorWrap.Hold => (duration, false, false),
            _ => (duration, true, false),
        };

    /// <summary>The index of the entry whose tracks hold a track.</summary>
    private static int IndexOfOwner(int track)
    {
        var index = 0;
        while (track >= _entries[index].FirstTrack + _entries[index].TrackCount || track < _entries[index].FirstTrack)
            index++;
        return index;
    }

    /// <summary>
    /// Sets the clips' weights and times from a track on, tells them of their starts and ends and runs the mixers, each track
    /// under its own guard.
    /// </summary>
    private static void EvaluatePlan(ref Entry entry, int from, double time, FrameInfo frame)
    {
        var index = from;
        while (index < entry.TrackCount)
        {
            try
            {
                MixPlan(ref entry, index, time, frame);
                index = entry.TrackCount;
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure, entry.Graph.Director);
                index = _at.Mixing < 0 ? entry.TrackCount : _at.Mixing - entry.FirstTrack + 1;
                _at.Mixing = -1;
            }
        }
    }

    /// <summary>As <see cref="EvaluatePlan"/>, unguarded: a mixer that throws leaves its track in _at.Mixing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void MixPlan(ref Entry entry, int from, double time, FrameInfo frame)
    {
        entry.Group = ++_lastGroup;
        if (from == 0)
            entry.Timing.Playhead = time;
        entry.Dirty = true;
        var tracks = _tracks.AsSpan(entry.FirstTrack, entry.TrackCount);
        for (var index = from; index < tracks.Length; index++)
        {
            ref var track = ref tracks[index];
            var clips = _clips.AsSpan(track.FirstClip, track.ClipCount);
            for (var i = 0; i < clips.Length; i++)
            {
                ref var slot = ref clips[i];
                var weight = slot.Weight = slot.Sample(time, out var local, out var inside);
                slot.Time = local;
                inside &= entry.Timing.IsPlaying;
                if (inside != slot.Playing)
                    TimelineGraph.Tell(ref slot, frame with { EffectiveWeight = weight }, inside);
            }

            if (track.Mixer is not { } mixer)
                continue;

            if (track.BindingVersion != entry.Timing.BindingsVersion)
                LookUpBinding(ref entry, ref track);
            _at.Mixing = entry.FirstTrack + index;
            var done = 0;
            mixer.MixAll(tracks.Slice(index, 1), _clips, ref done);
        }

        _at.Mixing = -1;

        // A callback may have changed the bindings since an earlier track looked its own up.
        var version = entry.Timing.BindingsVersion;
        entry.BoundVersion = version;
        foreach (ref readonly var track in tracks)
        {
            if (track.Mixer is not null && track.BindingVersion != version)
                entry.BoundVersion = version - 1;
        }

        // A callback that read the nodes meanwhile took the frame only as far as it had come.
        entry.Dirty = true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LookUpBinding(ref Entry entry, ref PlannedTrack track) =>
        (track.Binding, track.BindingVersion, track.Target) =
            (entry.Graph.Director.GetBinding(track.BindingTrack), entry.Timing.BindingsVersion, null);

    private static void Enter(TimelineGraph graph)
    {
        if (graph.Entry >= 0)
            return;

        var (trackCount, clipCount) = graph.Planned ? graph.PlanSize : (0, 0);
        Grow(ref _entries, _count + 1);
        Grow(ref _tracks, _trackCount + trackCount);
        Grow(ref _clips, _clipCount + clipCount);
        _entries[_count] = new()
        {
            Start = new()
            {
                Timing = graph.OwnTiming,
                BoundVersion = graph.OwnTiming.BindingsVersion - 1,
                Layout = _count > 0 ? _entries[_count - 1].Layout + 1 : 1,
                Running = graph.Running,
            },
            Graph = graph,
            Group = ++_lastGroup,
            FirstTrack = _trackCount,
            TrackCount = trackCount,
            FirstClip = _clipCount,
            ClipCount = clipCount,
            Planned = graph.Planned,
            HasMarkers = graph.HasMarkers,
        };
        if (graph.Planned)
        {
            var tracks = _tracks.AsSpan(_trackCount, trackCount);
            graph.Export(tracks, _clips.AsSpan(_clipCount, clipCount), _clipCount);
            ref var entry = ref _entries[_count];
            var mixed = false;
            foreach (ref readonly var track in tracks)
            {
                if (track.Mixer is not { } mixer)
                    continue;

                entry.MixerCount++;
                entry.Sweeper ??= mixer;
                mixed |= entry.Sweeper.GetType() != mixer.GetType();
            }

            // Tracks of more than one mixer class take their steps in full.
            if (mixed)
                entry.Sweeper = null;
            entry.SweepKind = entry.Sweeper?.GetType();
            if (entry.Sweeper is { } sweeper && trackCount == 1 && clipCount == 1 && !entry.HasMarkers
                && sweeper.StepsSingly(_clips[_clipCount].Behaviour))
            {
                entry.SingleKind = entry.SweepKind;
            }

            if (_count > 0 && SameClips(ref _entries[_count - 1], ref entry))
                entry.Layout--;
        }

        graph.Entry = _count++;
        (_trackCount, _clipCount) = (_trackCount + trackCount, _clipCount + clipCount);
    }

    /// <summary>Whether two entries lay out clips of the same timings and blends, to the bit, and are stepped alike.</summary>
    private static bool SameClips(ref Entry one, ref Entry other)
    {
        if (!one.Planned || one.ClipCount != other.ClipCount || !ReferenceEquals(one.SingleKind, other.SingleKind))
            return false;

        var these = _clips.AsSpan(one.FirstClip, one.ClipCount);
        var those = _clips.AsSpan(other.FirstClip, other.ClipCount);
        for (var i = 0; i < these.Length; i++)
        {
            ref readonly var a = ref these[i];
            ref readonly var b = ref those[i];
            if (Bits(a.Start) != Bits(b.Start) || Bits(a.Duration) != Bits(b.Duration) || Bits(a.BlendIn) != Bits(b.BlendIn)
                || Bits(a.BlendOut) != Bits(b.BlendOut))
            {
                return false;
            }
        }

        return true;
    }

    private static void Leave(TimelineGraph graph)
    {
        var index = graph.Entry;
        if (index < 0)
            return;

        ref var entry = ref _entries[index];
        if (entry.Planned)
            graph.Import(_clips.AsSpan(entry.FirstClip, entry.ClipCount), entry.Timing.Written, entry.Dirty);
        graph.OwnTiming = entry.Timing;
        graph.Entry = -1;

        // The graphs after it move up, as the tracks and clips after its own do.
        var (firstTrack, tracks, firstClip, clips) = (entry.FirstTrack, entry.TrackCount, entry.FirstClip, entry.ClipCount);
        Array.Copy(_entries, index + 1, _entries, index, _count - index - 1);
        Array.Copy(_tracks, firstTrack + tracks, _tracks, firstTrack, _trackCount - firstTrack - tracks);
        Array.Copy(_clips, firstClip + clips, _clips, firstClip, _clipCount - firstClip - clips);
        (_count, _trackCount, _clipCount) = (_count - 1, _trackCount - tracks, _clipCount - clips);
        for (var i = index; i < _count; i++)
        {
            ref var moved = ref _entries[i];
            moved.Graph.Entry = i;
            moved.FirstTrack -= tracks;
            moved.FirstClip -= clips;
        }

        for (var i = firstTrack; i < _trackCount; i++)
            _tracks[i].FirstClip -= clips;

        // What lies past the ends holds no graph, binding or behaviour for the collector to keep.
        Array.Clear(_entries, _count, 1);
        Array.Clear(_tracks, _trackCount, tracks);
        Array.Clear(_clips, _clipCount, clips);
    }

    private static void Grow<T>(ref T[] items, int needed)
    {
        if (needed > items.Length)
            Array.Resize(ref items, Math.Max(needed, items.Length * 2));
    }

    /// <summary>Ends a hold when disposed.</summary>
    public readonly ref struct HoldScope
    {
        public void Dispose() => Release();
    }

    /// <summary>
    /// Where the frame is: the entry, the track whose mixer runs in a full step (or -1), and the step that the entry takes,
    /// which the rest of its frame needs once a failure is logged; whether mixers run quiet steps, and the track whose mixer
    /// runs there.
    /// </summary>
    private struct Cursor
    {
        public int Advancing, Mixing;
        public Step Step;
        public bool Sweeping;
        public int SweepTrack;

        /// <summary>The quiet step that the next entry of one clip may take alike; here, in memory, where it is read.</summary>
        public SharedStep Shared;
    }

    /// <summary>An entry's step in the frame, for the rest of its frame after a failure.</summary>
    private readonly record struct Step(
        double Time, double Previous, double Duration, FrameInfo Frame, bool Starting, bool Wrapped, bool Jumped, bool Ended);

    /// <summary>A listed graph: its playback, where its tracks and clips lie, and what its frame reads of it.</summary>
    internal struct Entry
    {
        public StepStart Start;

        /// <summary>
        /// Shared only by entries whose starts are the same to the bit: every change to a start that is not the quiet step
        /// all of them take alike gives the entry a group of its own, which no other has.
        /// </summary>
        public long Group;

        public TimelineGraph Graph;
        public int FirstTrack, TrackCount, FirstClip, ClipCount;

        [UnscopedRef]
        public ref GraphTiming Timing => ref Start.Timing;

        [UnscopedRef]
        public ref int BoundVersion => ref Start.BoundVersion;

        [UnscopedRef]
        public ref int Layout => ref Start.Layout;

        [UnscopedRef]
        public ref bool Running => ref Start.Running;

        /// <summary>The mixer that runs the quiet steps of a planned graph whose tracks' mixers are all of one class.</summary>
        public IPlannedMixer? Sweeper;

        /// <summary>The class of <see cref="Sweeper"/>, which tells without a look into it which entries it runs.</summary>
        public Type? SweepKind;

        /// <summary>
        /// <see cref="SweepKind"/> for a graph without markers of one track of one clip that its mixer steps in a loop of its
        /// own for such graphs, which finds the entry's track and clip after those of the one before.
        /// </summary>
        public Type? SingleKind;

        /// <summary>How many of the tracks have mixers with frame work.</summary>
        public int MixerCount;

        public bool Planned;
        public bool HasMarkers;

        /// <summary>Whether a frame was evaluated since the nodes were last brought up to date.</summary>
        public bool Dirty;
    }
}

/// <summary>A track of a listed planned graph: its mixer, where its clips lie, and its binding as last looked up.</summary>
internal struct PlannedTrack
{
    /// <summary>The mixer, if it has frame work.</summary>
    public IPlannedMixer? Mixer;

    /// <summary>The track whose binding the mixer drives: a child track runs on its parent's.</summary>
    public TimelineTrack BindingTrack;

    public EngineObject? Binding;

    /// <summary>The transform that the mixer found for the binding, which it drives until it goes.</summary>
    public Transform? Target;

    public int BindingVersion;
    public int FirstClip;
    public int ClipCount;
}

/// <summary>
/// A quiet step of a planned entry of one clip: what it started from, and what it gave, which an entry that starts from the
/// same takes alike. The start of a step that wrapped has layout 0, which no entry has.
/// </summary>
internal struct SharedStep
{
    public StepStart Start;

    /// <summary>The group of the entry that took the step, or 0 for a step that wrapped, which is not shared.</summary>
    public long Group;
    public double Time, Local;
    public float Weight;
    public bool Inside;
}
