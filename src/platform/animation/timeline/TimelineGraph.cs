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
        Root = TimelineNode.Create(this);
        Root.Duration = asset.Duration;
        var runs = new List<TrackRun>();
        foreach (var track in asset.tracks)
            Build(runs, track, track);
        _runs = [.. runs];
    }

    public Director Director { get; }

    public TimelineAsset Asset { get; }

    /// <summary>The scene node that owns the graph: the director's.</summary>
    public SceneNode Owner => Director.Node;

    internal TimelineNode Root { get; }

    internal bool IsPlaying { get; private set; }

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
            foreach (ref readonly var slot in run.Slots.AsSpan())
            {
                if (slot.Node.IsPlaying)
                    Tell(slot.Node, info with { EffectiveWeight = 0 }, play: false);
            }

            Tell(run.Mixer, info, play: false);
        }
    }

    internal void Evaluate(double time, FrameInfo frame)
    {
        Root.Time = time;
        for (var i = 0; i < _runs.Length; i++)
            Evaluate(ref _runs[i], time, frame);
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
            foreach (var slot in run.Slots)
                yield return slot.Node;
            if (run.Layer is { } layer)
                yield return layer;
        }

        foreach (var node in _extraNodes)
            yield return node;
    }

    private void Build(List<TrackRun> runs, TimelineTrack track, TimelineTrack bindingTrack)
    {
        if (track.muted)
            return;

        var clips = track.clips.FindAll(static clip => clip.asset is not null);
        var mixer = track.CreateTrackMixer(this, Owner, clips.Count);
        var slots = new ClipSlot[clips.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var node = clips[i].asset!.CreateNode(this, Owner);
            node.Duration = clips[i].Duration;
            slots[i] = new(clips[i], node);
            if (i < mixer.InputCount)
                mixer.Connect(i, node);
        }

        HasMarkers |= track.markers.Count > 0;
        var layer = track.children.Count > 0 ? track.CreateLayerMixer(this, Owner, track.children.Count) : null;
        runs.Add(new(track, bindingTrack, mixer, slots, layer));
        foreach (var child in track.children)
            Build(runs, child, bindingTrack);
    }

    private void Evaluate(ref TrackRun run, double time, FrameInfo frame)
    {
        var mixer = run.Mixer;
        mixer.Time = time;
        var slots = run.Slots;
        var connected = Math.Min(slots.Length, mixer.InputCount);
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            var node = slot.Node;
            var weight = slot.Weight = slot.Sample(time, out var local, out var inside);
            node.Time = local;
            if (i < connected)
                mixer.SetInputWeight(i, weight);
            inside &= IsPlaying;
            if (inside != node.IsPlaying)
                Tell(node, frame with { EffectiveWeight = weight }, inside);
        }

        var binding = run.Binding(Director);
        if (run.ClipsPrepare)
        {
            foreach (ref readonly var slot in slots.AsSpan())
            {
                if (slot.Node.IsPlaying)
                    Prepare(slot.Node, frame with { EffectiveWeight = slot.Weight });
            }
        }

        if (mixer.Prepares)
            Prepare(mixer, frame with { EffectiveWeight = 1 });
        if (run.ClipsProcess)
        {
            foreach (ref readonly var slot in slots.AsSpan())
            {
                if (slot.Node.IsPlaying)
                    Process(slot.Node, frame with { EffectiveWeight = slot.Weight }, binding);
            }
        }

        Process(mixer, frame with { EffectiveWeight = 1 }, binding);
    }

    /// <summary>
    /// A clip as built: its node, where it lies and how it fades as it stood then, and its weight in the frame being
    /// evaluated. A frame reads these here rather than from the clip, which lies elsewhere in memory.
    /// </summary>
    private struct ClipSlot(TimelineClip clip, TimelineNode node)
    {
        public readonly TimelineNode Node = node;
        public readonly double Start = clip.start;
        public readonly double Duration = clip.Duration;
        public readonly double BlendIn = clip.blendIn;
        public readonly double BlendOut = clip.blendOut;
        public float Weight;

        public float Sample(double time, out double localTime, out bool inside) =>
            TimelineClip.Sample(time, Start, Duration, BlendIn, BlendOut, out localTime, out inside);
    }

    /// <summary>
    /// A track as built: its mixer, its clips with their nodes, and the track whose binding it drives. The runs of a graph
    /// lie in one array, so that a frame walks them without a step through another object.
    /// </summary>
    private struct TrackRun(
        TimelineTrack track, TimelineTrack bindingTrack, TimelineNode mixer, ClipSlot[] slots, TimelineNode? layer)
    {
        private int _bindingVersion = -1;
        private EngineObject? _binding;

        public readonly TimelineTrack Track = track;

        public readonly TimelineNode Mixer = mixer;

        public readonly ClipSlot[] Slots = slots;

        public readonly TimelineNode? Layer = layer;

        public readonly bool ClipsPrepare = Array.Exists(slots, static slot => slot.Node.Prepares);

        public readonly bool ClipsProcess = Array.Exists(slots, static slot => slot.Node.Processes);

        /// <summary>The director's binding of the track, looked up again only after the director's bindings change.</summary>
        public EngineObject? Binding(Director director)
        {
            if (_bindingVersion != director.BindingsVersion)
                (_binding, _bindingVersion) = (director.GetBinding(bindingTrack), director.BindingsVersion);
            return _binding;
        }
    }
}
