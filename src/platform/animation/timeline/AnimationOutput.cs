namespace Lumwick.Platform;

/// <summary>
/// Feeds an animator the clip of an animation clip node, sampled at the node's time and laid over the animator's own result
/// by a weight. It lives as long as the graph that made it.
/// </summary>
public sealed class AnimationOutput
{
    private AnimationOutput(TimelineGraph graph, string name, Animator? target, TimelineNode? source)
    {
        (Graph, Name, Target, Source) = (graph, name, target, source);
        target?.AddOutput(this);
        graph.Keep(this);
    }

    public TimelineGraph Graph { get; }

    public string Name { get; }

    public Animator? Target { get; }

    /// <summary>The animation clip node whose clip is sampled.</summary>
    public TimelineNode? Source { get; set; }

    /// <summary>From 0, the animator's own result, to 1, the clip alone.</summary>
    public float Weight { get; set; }

    public static AnimationOutput Create(TimelineGraph graph, string name, Animator? target, TimelineNode? source = null) =>
        new(graph, name, target, source);

    /// <summary>Lays the clip over what the animator's layers gave.</summary>
    internal void Sample(CurveBindings bindings)
    {
        if (Weight <= 0 || Source?.Behaviour is not AnimationClipBehaviour { Clip: { } clip })
            return;

        var length = clip.Length;
        var time = (float)Source.Time;
        if (clip.loop && length > 0)
            time -= length * MathF.Floor(time / length);
        foreach (var curve in clip.curves)
        {
            if (bindings[curve] is ({ } property, var part))
                property[part] = float.Lerp(property[part], curve.curve.Evaluate(time), Math.Min(Weight, 1));
        }
    }

    internal void Disconnect() => Target?.RemoveOutput(this);
}
