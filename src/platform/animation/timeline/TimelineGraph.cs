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
        Length = asset.Duration;
    }

    public Director Director { get; }

    public TimelineAsset Asset { get; }

    /// <summary>The scene node that owns the graph: the director's.</summary>
    public SceneNode Owner => Director.Node;

    internal TimelineNode Root { get; }

    internal bool IsPlaying { get; private set; }

    // The director's playback state lies here, beside what its frame reads next.

    /// <summary>The playhead as last evaluated: a root time that differs was set from outside since.</summary>
    internal double Written;

    /// <summary>Whether the next advance is the first of a playback, which plays the playhead where it stands.</summary>
    internal bool Starting;

    /// <summary>Whether the graph is among those that advance each frame: its director plays and is enabled.</summary>
    internal bool Running;

    /// <summary>The root's time: the playhead.</summary>
    internal double Playhead;

    /// <summary>The root's speed.</summary>
    internal double Speed = 1;

    /// <summary>The root's duration.</summary>
    internal double Length;

    /// <summary>Changes whenever the director's bindings do, so that a track may keep what it looked up.</summary>
    internal int BindingsVersion;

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
        IsPlaying = true;
        foreach (var run in _runs)
            Tell(run.Mixer, info, play: true);
    }

    internal void Pause(FrameInfo info)
    {
        IsPlaying = false;
        foreach (var run in _runs)
        {
            foreach (ref var slot in run.Clips)
            {
                if (slot.Playing)
                    Tell(ref slot, info with { EffectiveWeight = 0 }, play: false);
            }

            Tell(run.Mixer, info, play: false);
        }
    }

    /// <param name="frame">The frame as a mixer sees it, at weight 1.</param>
    internal void Evaluate(double time, FrameInfo frame)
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

    private static void Tell(ref TimelineInput slot, FrameInfo info, bool play)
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

        /// <summary>The director's binding of the track, looked up again only after the director's bindings change.</summary>
        public EngineObject? Binding(TimelineGraph graph)
        {
            if (_bindingVersion != graph.BindingsVersion)
                (_binding, _bindingVersion) = (graph.Director.GetBinding(bindingTrack), graph.BindingsVersion);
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
