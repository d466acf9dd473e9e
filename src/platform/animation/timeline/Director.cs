namespace Lumwick.Platform;

/// <summary>What a director does when the playhead reaches the end.</summary>
public enum DirectorWrap
{
    /// <summary>Evaluates the end once and stops.</summary>
    None,

    /// <summary>Stays at the end, still playing.</summary>
    Hold,

    /// <summary>Starts again from the beginning.</summary>
    Loop,
}

/// <summary>Whether a director's timeline is running.</summary>
public enum DirectorState
{
    Paused,
    Playing,
}

/// <summary>
/// Plays a timeline asset on the objects bound to its tracks, between the frame callbacks and the late ones. Markers that the
/// playhead crosses, in (previous time, current time], go to the receivers on the director's node.
/// </summary>
public sealed class Director : SceneBehaviour
{
    private readonly Dictionary<string, EngineObject?> _bindings = [];
    private readonly HashSet<TimelineMarker> _sentOnce = [];
    private TimelineGraph? _graph;

    static Director() => FrameLoop.Add(FramePhase.Animation, PlayingGraphs.AdvanceAll);

    [Authored]
    public TimelineAsset? Asset
    {
        get;
        set
        {
            if (field == value)
                return;

            Stop();
            field = value;
        }
    }

    public bool playOnAwake = true;

    public DirectorWrap wrapMode;

    public List<DirectorBinding> bindings = [];

    public List<DirectorReference> references = [];

    /// <summary>The built graph, while the director plays or is paused after playing.</summary>
    public TimelineGraph? Graph => _graph;

    public DirectorState State => _graph?.IsPlaying == true ? DirectorState.Playing : DirectorState.Paused;

    public double Duration => Asset?.Duration ?? 0;

    /// <summary>The playhead; a value set while running is played from the next evaluation.</summary>
    public double Time
    {
        get => _graph?.Root.Time ?? InitialTime;
        set
        {
            if (_graph is null)
                InitialTime = value;
            else
                _graph.Root.Time = value;
        }
    }

    /// <summary>Where the next playback starts.</summary>
    [Authored]
    public double InitialTime { get; set; }

    public void Play()
    {
        if (Asset is null)
            return;

        if (_graph is null)
            RebuildGraph();
        if (_graph!.IsPlaying)
            return;

        _graph.Starting = true;
        _graph.Play(new(0, 1, _graph.Root.Speed));
        if (IsActiveAndEnabled)
            SetRunning(true);
    }

    public void Pause()
    {
        if (_graph is not { IsPlaying: true })
            return;

        _graph.Pause(new(0, 0, _graph.Root.Speed));
        SetRunning(false);
    }

    /// <summary>Ends playback and destroys the graph; the next play starts at the initial time.</summary>
    public void Stop()
    {
        SetRunning(false);
        var graph = _graph;
        _graph = null;
        graph?.Destroy();
    }

    /// <summary>Builds the graph anew, keeping the playhead.</summary>
    public void RebuildGraph()
    {
        var time = Time;
        var playing = _graph?.IsPlaying == true;
        Stop();
        if (Asset is null)
            return;

        _sentOnce.Clear();
        RefreshBindings();
        _graph = new(this, Asset);
        _graph.Root.Time = _graph.Written = time;
        _graph.Start();
        if (playing)
            Play();
    }

    /// <summary>Applies the timeline at the playhead now, without advancing it or sending markers.</summary>
    public void Evaluate()
    {
        if (_graph is null)
            RebuildGraph();
        if (_graph is { } graph)
            graph.Evaluate(graph.Written = graph.Root.Time, new(0, 1, graph.Root.Speed));
    }

    /// <summary>The object bound to the track's stream name: from the authored list until a graph is built.</summary>
    public EngineObject? GetBinding(TimelineTrack track)
    {
        if (_graph is not null)
            return _bindings.GetValueOrDefault(track.name);

        foreach (var binding in bindings)
        {
            if (binding.stream == track.name)
                return binding.target;
        }

        return null;
    }

    /// <summary>Binds a track's stream name to an object, for the running graph too.</summary>
    public void SetBinding(TimelineTrack track, EngineObject? target) => SetBinding(track.name, target);

    public void SetBinding(string stream, EngineObject? target)
    {
        _bindings[stream] = target;
        if (_graph is not null)
            _graph.BindingsVersion++;
        var entry = bindings.Find(binding => binding.stream == stream);
        if (entry is null)
            bindings.Add(new() { stream = stream, target = target });
        else
            entry.target = target;
    }

    public EngineObject? GetReference(string id)
    {
        foreach (var entry in references)
        {
            if (entry.id == id)
                return entry.target;
        }

        return null;
    }

    public void SetReference(string id, EngineObject? target)
    {
        var entry = references.Find(reference => reference.id == id);
        if (entry is null)
            references.Add(new() { id = id, target = target });
        else
            entry.target = target;
    }

    protected override void OnEnabled()
    {
        if (_graph is { IsPlaying: true })
            SetRunning(true);
        else if (playOnAwake && _graph is null)
            Play();
    }

    protected override void OnDisabled() => SetRunning(false);

    protected override void OnDestroyed() => Stop();

    /// <summary>Adds the graph to those that advance each frame, or takes it out.</summary>
    private void SetRunning(bool running)
    {
        if (_graph is not { } graph || graph.Running == running)
            return;

        graph.Running = running;
        PlayingGraphs.SetRunning(graph, running);
    }

    private void RefreshBindings()
    {
        _bindings.Clear();
        foreach (var binding in bindings)
            _bindings.TryAdd(binding.stream, binding.target);
    }

    /// <summary>Stops at the end of playback, unless the frame's callbacks moved the playhead or built another graph.</summary>
    internal void EndPlayback(TimelineGraph graph)
    {
        if (_graph == graph && graph.Playhead == graph.Written)
            Stop();
    }

    /// <summary>Sends the markers that a frame crossed on its step to <paramref name="time"/>.</summary>
    internal void SendStepMarkers(
        TimelineGraph graph, double time, double previous, double duration, bool starting, bool wrapped, bool jumped)
    {
        if (starting)
        {
            SendStartMarkers(graph, time);
        }
        else if (wrapped)
        {
            SendMarkers(graph, previous, duration);
            SendMarkers(graph, double.NegativeInfinity, time);
        }
        else if (jumped)
        {
            SendMarkers(graph, Math.BitDecrement(time), time);
        }
        else
        {
            SendMarkers(graph, previous, time);
        }
    }

    private void SendStartMarkers(TimelineGraph graph, double time)
    {
        foreach (var track in graph.Asset.tracks)
            SendMarkers(graph, track, double.NegativeInfinity, time, startingAt: time);
    }

    /// <summary>Sends the markers after <paramref name="from"/> up to and with <paramref name="to"/>.</summary>
    /// <remarks>After a jump the span is the landing time alone: a marker there is reached, those before it were not.</remarks>
    private void SendMarkers(TimelineGraph graph, double from, double to)
    {
        foreach (var track in graph.Asset.tracks)
            SendMarkers(graph, track, from, to, startingAt: double.NaN);
    }

    private void SendMarkers(TimelineGraph graph, TimelineTrack track, double from, double to, double startingAt)
    {
        if (track.muted)
            return;

        foreach (var marker in track.markers)
        {
            // At the start the marker under the playhead is sent, and those before it only when they are retroactive.
            var crossed = double.IsNaN(startingAt)
                ? marker.time > from && marker.time <= to
                : marker.time == startingAt || (marker.time < startingAt && marker.Retroactive);
            if (crossed && (!marker.EmitOnce || _sentOnce.Add(marker)))
                Notify(graph, marker);
        }

        foreach (var child in track.children)
            SendMarkers(graph, child, from, to, startingAt);
    }

    private void Notify(TimelineGraph graph, TimelineMarker marker)
    {
        using var _ = ListPool<ITimelineReceiver>.Rent(out var receivers);
        foreach (var receiver in Node.GetComponents(receivers))
        {
            Guarded.Call(
                receiver, (graph.Root, marker),
                static (receiver, call) => receiver.OnNotify(call.Root, call.marker, null));
        }
    }
}
