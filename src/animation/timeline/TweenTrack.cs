namespace Lumwick.Orvu.Timeline;

/// <summary>A track of tween clips whose mixer blends them onto a bound <typeparamref name="TBinding"/>.</summary>
public class TweenTrack<TBinding, TMixer, TBehaviour> : TimelineTrack
    where TBinding : class
    where TMixer : TweenMixerBehaviour<TBinding, TBehaviour>, new()
    where TBehaviour : TweenBehaviour
{
    public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount)
    {
        OnCreateTrackMixer(graph, owner, inputCount);
        return TimelineNode.Create(graph, new TMixer(), inputCount);
    }

    /// <summary>Child tracks then run each on its own mixer.</summary>
    public override TimelineNode? CreateLayerMixer(TimelineGraph graph, SceneNode owner, int inputCount)
    {
        OnCreateLayerMixer(graph, owner, inputCount);
        return null;
    }

    public virtual void OnCreateTrackMixer(TimelineGraph graph, SceneNode node, int inputCount)
    {
    }

    public virtual void OnCreateLayerMixer(TimelineGraph graph, SceneNode node, int inputCount)
    {
    }
}
