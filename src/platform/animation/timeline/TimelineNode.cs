using System.Reflection;

namespace Lumwick.Platform;

/// <summary>One node of a built timeline: a behaviour, its inputs with their weights, and its own time.</summary>
public sealed class TimelineNode
{
    // An input and its weight lie side by side, since a mixer reads both of each input in every frame.
    private readonly Input[] _inputs;

    private TimelineNode(TimelineGraph graph, TimelineBehaviour? behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        if (behaviour is not null)
        {
            var type = behaviour.GetType();
            Prepares = Overrides(type, nameof(TimelineBehaviour.PrepareFrame));
            Processes = Overrides(type, nameof(TimelineBehaviour.ProcessFrame));
        }
        _inputs = new Input[Math.Max(inputCount, 0)];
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
    public double Time { get; set; }

    public double Duration { get; set; }

    /// <summary>On the root: the director's playback speed, read at the next evaluation.</summary>
    public double Speed { get; set; } = 1;

    /// <summary>Whether the node's clip holds the playhead.</summary>
    public bool IsPlaying { get; internal set; }

    public static TimelineNode Create(TimelineGraph graph, int inputCount = 0) => new(graph, null, inputCount);

    public static TimelineNode Create(TimelineGraph graph, TimelineBehaviour behaviour, int inputCount = 0) =>
        new(graph, behaviour, inputCount);

    public T? GetBehaviour<T>() where T : class => Behaviour as T;

    public TimelineNode? GetInput(int index) => _inputs[index].Node;

    public float GetInputWeight(int index) => _inputs[index].Weight;

    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!.DeclaringType != typeof(TimelineBehaviour);

    internal void Connect(int index, TimelineNode input) => _inputs[index].Node = input;

    internal void SetInputWeight(int index, float weight) => _inputs[index].Weight = weight;

    private struct Input
    {
        public TimelineNode? Node;
        public float Weight;
    }
}
