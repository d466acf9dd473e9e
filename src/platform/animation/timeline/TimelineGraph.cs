namespace Lumwick.Platform;

/// <summary>
/// A timeline asset built for one director: a mixer node for each track with a node for each clip, and a root node that holds
/// the playhead. Made when the director plays and destroyed when it stops. It plays its clips where they lay and as they
/// faded when it was built; <see cref="Director.RebuildGraph"/> takes later edits.
/// </summary>
public sealed class TimelineGraph
{
    private readonly TrackRun[] _runs = [];
    private readonly List<TimelineNode> _extraNodes = [];
    private readonly List<AnimationOutput> _outputs = [];
    private bool _destroyed;

    internal TimelineGraph(Director director, TimelineAsset asset)
    {
        Director = director;
        Asset = asset;
        Root = TimelineNode.CreateRoot(this);

        // The runs are made before the nodes, so that a frame finds what it reads in the order it was allocated.
        var count = 0;
        foreach (var track in asset.tracks)
            count += CountRuns(track);
        _runs = new TrackRun[count];
        count = 0;
        foreach (var track in asset.tracks)
            Build(ref count, track, track);

        // Only now: a clip asset may know its natural length once it has made its node.
        OwnTiming.Length = asset.Duration;
        Planned = true;
        foreach (ref readonly var run in _runs.AsSpan())
            Planned &= run.Plannable;
        if (!Planned)
            return;

        foreach (ref readonly var run in _runs.AsSpan())
        {
            run.Mixer.Planned = true;
            PlannedClips += run.ClipCount;
        }
    }

    public Director Director { get; }

    public TimelineAsset Asset { get; }

    /// <summary>The scene node that owns the graph: the director's.</summary>
    public SceneNode Owner => Director.Node;

    internal TimelineNode Root { get; }

    /// <summary>The playback while the graph is not among those that advance each frame, which keep it meanwhile.</summary>
    internal GraphTiming OwnTiming = new() { Speed = 1 };

    /// <summary>Where the graph lies among those that advance each frame, or -1.</summary>
    internal int Entry = -1;

    /// <summary>Whether the graph is among those that advance each frame: its director plays and is enabled.</summary>
    internal bool Running;

    internal ref GraphTiming Timing => ref Entry < 0 ? ref OwnTiming : ref PlayingGraphs.TimingOf(Entry);

    // Read without the reference that may change the timing, which would set the graph's frame apart from the others'.
    internal bool IsPlaying => Entry < 0 ? OwnTiming.IsPlaying : PlayingGraphs.IsPlayingAt(Entry);

    /// <summary>The playhead as last evaluated: a root time that differs was set from outside since.</summary>
    internal ref double Written => ref Timing.Written;

    /// <summary>Whether the next advance is the first of a playback, which plays the playhead where it stands.</summary>
    internal ref bool Starting => ref Timing.Starting;

    /// <summary>The root's time: the playhead.</summary>
    internal ref double Playhead => ref Timing.Playhead;

    /// <summary>The root's speed.</summary>
    internal ref double Speed => ref Timing.Speed;

    /// <summary>The root's duration.</summary>
    internal ref double Length => ref Timing.Length;

    /// <summary>Changes whenever the director's bindings do, so that a track may keep what it looked up.</summary>
    internal ref int BindingsVersion => ref Timing.BindingsVersion;

    /// <summary>
    /// Whether every track's mixer can run from a flat plan of the clips, so that while the graph plays its frames need
    /// not step through its nodes.
    /// </summary>
    internal bool Planned { get; }

    /// <summary>The tracks and clips of the plan.</summary>
    internal (int Tracks, int Clips) PlanSize => (_runs.Length, PlannedClips);

    private int PlannedClips { get; }

    /// <summary>Whether a track that was built holds markers; a frame of a graph without any sends none.</summary>
    internal bool HasMarkers { get; private set; }

    /// <summary>Only root 0 exists; it carries the playhead, the speed and the duration.</summary>
    public TimelineNode GetRootNode(int index) =>
        index == 0 ? Root : throw new ArgumentOutOfRangeException(nameof(index), "A timeline graph has one root.");

    /// <summary>The scene object that the director maps to a reference id, if any and of the asked type.</summary>
    public T? Resolve<T>(string id) where T : EngineObject
    {
        var target = Director.GetReference(id);
        return target switch
        {
            T found => found,
            SceneNode node when typeof(T).IsAssignableTo(typeof(Component)) => node.GetComponent(typeof(T)) as T,
            Component component when typeof(T) == typeof(SceneNode) => component.Node as T,
            _ => null,
        };
    }

    /// <summary>The mixer node of a track, if the track was built.</summary>
    public TimelineNode? GetTrackMixer(TimelineTrack track)
    {
        foreach (var run in _runs)
        {
            if (run.Track == track)
                return run.Mixer;
        }

        return null;
    }

    /// <summary>Keeps a node that a behaviour made, so that it is told of the graph's start, stop and end too.</summary>
    public void Adopt(TimelineNode node) => _extraNodes.Add(node);

    /// <summary>Keeps an output until the graph is destroyed, and then takes it from its animator.</summary>
    internal void Keep(AnimationOutput output) => _outputs.Add(output);

    internal void Start()
    {
        foreach (var node in AllNodes())
            Call(node, static (behaviour, node) => behaviour.OnGraphStart(node));
    }

    internal void Play(FrameInfo info)
    {
        Timing.IsPlaying = true;
        foreach (var run in _runs)
            Tell(run.Mixer, info, play: true);
    }

    internal void Pause(FrameInfo info)
    {
        Timing.IsPlaying = false;

        // The callbacks may start or stop other directors: the list that may hold the clips stays where it is meanwhile.
        using var _ = PlayingGraphs.Hold();
        for (var index = 0; index < _runs.Length; index++)
        {
            foreach (ref var slot in ClipsOf(index))
            {
                if (slot.Playing)
                    Tell(ref slot, info with { EffectiveWeight = 0 }, play: false);
            }

            Tell(_runs[index].Mixer, info, play: false);
        }
    }

    /// <param name="frame">The frame as a mixer sees it, at weight 1.</param>
    internal void Evaluate(double time, FrameInfo frame)
    {
        if (Entry >= 0)
            PlayingGraphs.Evaluate(this, time, frame);
        else
            EvaluateNodes(time, frame);
    }

    /// <summary>Evaluates through the nodes, as a graph that is not planned always does.</summary>
    internal void EvaluateNodes(double time, FrameInfo frame)
    {
        Playhead = time;
        var index = 0;
        while (index < _runs.Length)
        {
            // One guard for the mixers of all tracks, which costs less than one for each: a mixer's frame is the last step of
            // its track, so one that throws is logged and the next track runs. The clips' calls guard themselves.
            try
            {
                for (; index < _runs.Length; index++)
                {
                    ref var run = ref _runs[index];
                    var binding = EvaluateClips(ref run, time, frame);
                    if (run.Mixer.Processes)
                        run.Mixer.Behaviour!.ProcessFrame(run.Mixer, frame, binding);
                }
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure, Director);
                index++;
            }
        }
    }

    internal void Destroy()
    {
        if (_destroyed)
            return;

        _destroyed = true;
        if (IsPlaying)
            Pause(new(0, 0, Root.Speed));
        foreach (var node in AllNodes())
            Call(node, static (behaviour, node) => behaviour.OnGraphStop(node));
        foreach (var node in AllNodes())
            Call(node, static (behaviour, node) => behaviour.OnNodeDestroy(node));
        foreach (var output in _outputs)
            output.Disconnect();
    }

    private static void Call(TimelineNode node, Action<TimelineBehaviour, TimelineNode> callback)
    {
        if (node.Behaviour is { } behaviour)
            Guarded.Call(behaviour, (node, callback), static (behaviour, call) => call.callback(behaviour, call.node));
    }

    private static void Tell(TimelineNode node, FrameInfo info, bool play)
    {
        node.IsPlaying = play;
        if (node.Behaviour is not { } behaviour)
            return;

        if (play)
            Guarded.Call(behaviour, (node, info), static (behaviour, call) => behaviour.OnBehaviourPlay(call.node, call.info));
        else
            Guarded.Call(behaviour, (node, info), static (behaviour, call) => behaviour.OnBehaviourPause(call.node, call.info));
    }

    /// <summary>Lays the plan out: a track for each run, and the clips of all of them as they stand, run after run.</summary>
    internal void Export(Span<PlannedTrack> tracks, Span<TimelineInput> clips, int firstClip)
    {
        var offset = 0;
        for (var i = 0; i < _runs.Length; i++)
        {
            ref readonly var run = ref _runs[i];
            run.Clips.CopyTo(clips[offset..]);
            tracks[i] = new()
            {
                Mixer = run.Mixer.Processes ? (IPlannedMixer)run.Mixer.Behaviour! : null,
                BindingTrack = run.BindingTrack,
                BindingVersion = BindingsVersion - 1,
                FirstClip = firstClip + offset,
                ClipCount = run.ClipCount,
            };
            offset += run.ClipCount;
        }
    }

    /// <summary>
    /// Takes back from the plan whether each clip plays and, after <paramref name="frames"/>, the weights and times of the
    /// frame last evaluated at <paramref name="time"/>, which the mixers took too.
    /// </summary>
    internal void Import(ReadOnlySpan<TimelineInput> clips, double time, bool frames)
    {
        var offset = 0;
        foreach (ref readonly var run in _runs.AsSpan())
        {
            var own = run.Clips;
            for (var i = 0; i < own.Length; i++)
            {
                ref readonly var planned = ref clips[offset + i];
                own[i].Playing = planned.Playing;
                if (frames)
                    (own[i].Time, own[i].Weight) = (planned.Time, planned.Weight);
            }

            if (frames)
                run.Mixer.SetOwnTime(time);
            offset += own.Length;
        }
    }

    /// <summary>Brings the nodes up to date with the frames that the plan evaluated since they were last read.</summary>
    internal void Settle() => PlayingGraphs.Settle(this);

    /// <summary>The clips of a run where they are kept now: in the plan while a planned graph advances.</summary>
    private Span<TimelineInput> ClipsOf(int run) =>
        PlayingGraphs.IsPlanned(this) ? PlayingGraphs.ClipsOf(this, run) : _runs[run].Clips;

    internal static void Tell(ref TimelineInput slot, FrameInfo info, bool play)
    {
        slot.Playing = play;
        Tell(slot.Node!, info, play);
    }

    // The frame calls guard themselves, without a delegate, because they run for every node in every frame.
    private static void Prepare(TimelineNode node, FrameInfo info)
    {
        if (!node.Prepares)
            return;

        try
        {
            node.Behaviour!.PrepareFrame(node, info);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, node.Graph.Director);
        }
    }

    private static void Process(TimelineNode node, FrameInfo info, object? binding)
    {
        if (!node.Processes)
            return;

        try
        {
            node.Behaviour!.ProcessFrame(node, info, binding);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, node.Graph.Director);
        }
    }

    private IEnumerable<TimelineNode> AllNodes()
    {
        foreach (var run in _runs)
        {
            yield return run.Mixer;
            for (var i = 0; i < run.ClipCount; i++)
                yield return run.Slots[i].Node!;
            if (run.Layer is { } layer)
                yield return layer;
        }

        foreach (var node in _extraNodes)
            yield return node;
    }

    private static int CountRuns(TimelineTrack track)
    {
        if (track.muted)
            return 0;

        var count = 1;
        foreach (var child in track.children)
            count += CountRuns(child);
        return count;
    }

    private void Build(ref int index, TimelineTrack track, TimelineTrack bindingTrack)
    {
        if (track.muted)
            return;

        var count = 0;
        foreach (var clip in track.clips)
            count += clip.asset is null ? 0 : 1;
        var mixer = track.CreateTrackMixer(this, Owner, count);

        // A mixer with an input for each clip keeps the clips' timing in its own list, so that a frame reads each clip once.
        var shared = mixer.InputCount >= count;
        var slots = shared ? mixer.Inputs : new TimelineInput[count];
        var i = 0;
        foreach (var clip in track.clips)
        {
            if (clip.asset is null)
                continue;

            var node = clip.asset.CreateNode(this, Owner);
            node.Duration = clip.Duration;
            if (i < mixer.InputCount)
                mixer.Connect(i, node);
            slots[i++].Place(clip, node);
        }

        HasMarkers |= track.markers.Count > 0;
        var layer = track.children.Count > 0 ? track.CreateLayerMixer(this, Owner, track.children.Count) : null;
        _runs[index++] = new(track, bindingTrack, mixer, slots, count, shared, layer);
        foreach (var child in track.children)
            Build(ref index, child, bindingTrack);
    }

    /// <summary>Sets the clips' weights and times, tells them of their starts and ends and runs their frames.</summary>
    /// <returns>The track's binding, for its mixer.</returns>
    private EngineObject? EvaluateClips(ref TrackRun run, double time, FrameInfo frame)
    {
        var mixer = run.Mixer;
        mixer.Time = time;
        var slots = run.Clips;
        var connected = Math.Min(slots.Length, mixer.InputCount);
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            var weight = slot.Weight = slot.Sample(time, out var local, out var inside);
            // A shared slot is the mixer's input, which holds the clip node's time.
            slot.Time = local;
            if (!run.Shared)
            {
                if (i < connected)
                    mixer.SetInput(i, local, weight);
                else
                    slot.Node!.Time = local;
            }

            inside &= IsPlaying;
            if (inside != slot.Playing)
                Tell(ref slot, frame with { EffectiveWeight = weight }, inside);
        }

        var binding = run.Binding(this);
        if (run.ClipsPrepare)
        {
            foreach (ref readonly var slot in slots)
            {
                if (slot.Playing)
                    Prepare(slot.Node!, frame with { EffectiveWeight = slot.Weight });
            }
        }

        if (mixer.Prepares)
            Prepare(mixer, frame);
        if (run.ClipsProcess)
        {
            foreach (ref readonly var slot in slots)
            {
                if (slot.Playing)
                    Process(slot.Node!, frame with { EffectiveWeight = slot.Weight }, binding);
            }
        }

        return binding;
    }

    /// <summary>
    /// A track as built: its mixer, its clips with their nodes, and the track whose binding it drives. The runs of a graph
    /// lie in one array, so that a frame walks them without a step through another object.
    /// </summary>
    private struct TrackRun(
        TimelineTrack track,
        TimelineTrack bindingTrack,
        TimelineNode mixer,
        TimelineInput[] slots,
        int clipCount,
        bool shared,
        TimelineNode? layer)
    {
        private int _bindingVersion = -1;
        private EngineObject? _binding;

        public readonly TimelineTrack Track = track;

        public readonly TimelineTrack BindingTrack = bindingTrack;

        public readonly TimelineNode Mixer = mixer;

        /// <summary>The clips, in their first <see cref="ClipCount"/> entries.</summary>
        public readonly TimelineInput[] Slots = slots;

        public readonly int ClipCount = clipCount;

        /// <summary>Whether the slots are the mixer's own inputs.</summary>
        public readonly bool Shared = shared;

        public readonly TimelineNode? Layer = layer;

        public readonly bool ClipsPrepare = Any(slots, clipCount, static node => node.Prepares);

        public readonly bool ClipsProcess = Any(slots, clipCount, static node => node.Processes);

        public readonly Span<TimelineInput> Clips => Slots.AsSpan(0, ClipCount);

        /// <summary>
        /// Whether a frame of the run is its clips' timing and, if the mixer has frame work, a planned mixer over exactly its
        /// clips: no clip or mixer prepares, and no clip processes.
        /// </summary>
        public readonly bool Plannable =>
            Shared && Mixer.InputCount == ClipCount && !ClipsPrepare && !ClipsProcess && !Mixer.Prepares
            && (!Mixer.Processes || Mixer.Behaviour is IPlannedMixer);

        /// <summary>The director's binding of the track, looked up again only after the director's bindings change.</summary>
        public EngineObject? Binding(TimelineGraph graph)
        {
            if (_bindingVersion != graph.BindingsVersion)
                (_binding, _bindingVersion) = (graph.Director.GetBinding(BindingTrack), graph.BindingsVersion);
            return _binding;
        }

        private static bool Any(TimelineInput[] slots, int count, Func<TimelineNode, bool> test)
        {
            for (var i = 0; i < count; i++)
            {
                if (test(slots[i].Node!))
                    return true;
            }

            return false;
        }
    }
}
