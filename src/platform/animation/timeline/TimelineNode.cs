using System.Reflection;

namespace Lumwick.Platform;

/// <summary>One node of a built timeline: a behaviour, its inputs with their weights, and its own time.</summary>
public sealed class TimelineNode
{
    // An input's behaviour, weight and time lie side by side, since a mixer reads them all in every frame: it need not
    // step into the input node.
    private readonly TimelineInput[] _inputs;

    // A connected input keeps its time in its mixer's list, where the mixer reads it.
    private TimelineNode? _mixer;
    private int _slot;
    private double _time;

    // The root's playhead, speed and duration lie in its graph, which a director's frame reads first.
    private readonly bool _isRoot;
    private double _duration;
    private double _speed = 1;

    private TimelineNode(TimelineGraph graph, TimelineBehaviour? behaviour, int inputCount, bool isRoot = false)
    {
        Graph = graph;
        _isRoot = isRoot;
        Behaviour = behaviour;
        if (behaviour is not null)
        {
            var type = behaviour.GetType();
            Prepares = Overrides(type, nameof(TimelineBehaviour.PrepareFrame));
            Processes = Overrides(type, nameof(TimelineBehaviour.ProcessFrame));
        }
        _inputs = inputCount > 0 ? new TimelineInput[inputCount] : [];
    }

    public TimelineGraph Graph { get; }

    /// <summary>Whether the behaviour has frame work of its own; a frame skips the calls of those that have none.</summary>
    internal bool Prepares { get; }

    internal bool Processes { get; }

    public TimelineBehaviour? Behaviour { get; }

    public int InputCount => _inputs.Length;

    /// <summary>
    /// The node's local time. On the root it is the playhead: a value set here is played from the next evaluation.
    /// </summary>
    public double Time
    {
        get => TimeField;
        set => TimeField = value;
    }

    public double Duration
    {
        get => RootOr(ref _duration, ref Graph.Length);
        set => RootOr(ref _duration, ref Graph.Length) = value;
    }

    /// <summary>On the root: the director's playback speed, read at the next evaluation.</summary>
    public double Speed
    {
        get => RootOr(ref _speed, ref Graph.Speed);
        set => RootOr(ref _speed, ref Graph.Speed) = value;
    }

    private ref double TimeField
    {
        get
        {
            if (_mixer is not null)
            {
                _mixer.SettleIfPlanned();
                return ref _mixer._inputs[_slot].Time;
            }

            SettleIfPlanned();
            return ref RootOr(ref _time, ref Graph.Playhead);
        }
    }

    /// <summary>Whether the node's clip holds the playhead.</summary>
    public bool IsPlaying { get; internal set; }

    public static TimelineNode Create(TimelineGraph graph, int inputCount = 0) => new(graph, null, inputCount);

    internal static TimelineNode CreateRoot(TimelineGraph graph) => new(graph, null, 0, isRoot: true);

    public static TimelineNode Create(TimelineGraph graph, TimelineBehaviour behaviour, int inputCount = 0) =>
        new(graph, behaviour, inputCount);

    public T? GetBehaviour<T>() where T : class => Behaviour as T;

    public TimelineNode? GetInput(int index) => _inputs[index].Node;

    public float GetInputWeight(int index)
    {
        SettleIfPlanned();
        return _inputs[index].Weight;
    }

    /// <summary>The behaviour of an input, read without stepping into the input's node.</summary>
    public TimelineBehaviour? GetInputBehaviour(int index) => _inputs[index].Behaviour;

    /// <summary>The local time of an input, the same as its node's <see cref="Time"/>.</summary>
    public double GetInputTime(int index)
    {
        SettleIfPlanned();
        return _inputs[index].Time;
    }

    private ref double RootOr(ref double own, ref double root) => ref _isRoot ? ref root : ref own;

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!.DeclaringType != typeof(TimelineBehaviour);

    /// <summary>
    /// Whether the node mixes a track of a planned graph: while the graph advances, the frames' times and weights of the
    /// node and its inputs are kept in the plan until they are read here.
    /// </summary>
    internal bool Planned { get; set; }

    /// <summary>Sets the time of a node that no mixer holds, as an evaluation does.</summary>
    internal void SetOwnTime(double time) => _time = time;

    private void SettleIfPlanned()
    {
        if (Planned)
            Graph.Settle();
    }

    /// <summary>The inputs themselves, in which the graph also keeps the timing of the clips they play.</summary>
    internal TimelineInput[] Inputs => _inputs;

    internal void Connect(int index, TimelineNode input)
    {
        ref var entry = ref _inputs[index];
        (entry.Node, entry.Behaviour, entry.Time) = (input, input.Behaviour, input.Time);
        (input._mixer, input._slot) = (this, index);
    }

    /// <summary>An input's local time and weight for the frame.</summary>
    internal void SetInput(int index, double time, float weight) => (_inputs[index].Time, _inputs[index].Weight) = (time, weight);
}

/// <summary>
/// One input of a node: its node and behaviour and the time and weight of the frame. For a clip, also where it lies and how
/// it fades as it stood when the graph was built, which a frame reads here rather than from the clip, and whether it holds
/// the playhead as its node was last told.
/// </summary>
internal struct TimelineInput
{
    public TimelineNode? Node;
    public TimelineBehaviour? Behaviour;
    public double Time;
    public float Weight;
    public bool Playing;
    public double Start;
    public double Duration;
    public double BlendIn;
    public double BlendOut;

    public void Place(TimelineClip clip, TimelineNode node) =>
        (Node, Behaviour, Start, Duration, BlendIn, BlendOut) = (node, node.Behaviour, clip.start, clip.Duration, clip.blendIn,
            clip.blendOut);

    public readonly float Sample(double time, out double localTime, out bool inside) =>
        TimelineClip.Sample(time, Start, Duration, BlendIn, BlendOut, out localTime, out inside);
}
