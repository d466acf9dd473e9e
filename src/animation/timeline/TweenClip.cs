namespace Lumwick.Orvu.Timeline;

/// <summary>A tween clip asset: each build plays a copy of its template.</summary>
public class TweenClip<T> : ClipAsset where T : TweenBehaviour, new()
{
    public T template = new();

    public override ClipCaps Caps => ClipCaps.Blending;

    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner) =>
        TimelineNode.Create(graph, CreateBehaviour(graph, owner));

    /// <summary>The copy of the template that one build plays.</summary>
    protected virtual T CreateBehaviour(TimelineGraph graph, SceneNode owner) => (T)template.ShallowCopy();
}
