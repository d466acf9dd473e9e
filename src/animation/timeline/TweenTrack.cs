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

    /// <summary>
    /// The object the director binds to this track, if it is a <typeparamref name="TBinding"/> or a node with one.
    /// </summary>
    protected TBinding? BoundObject(TimelineGraph graph) => graph.Director.GetBinding(this) switch
    {
        TBinding bound => bound,
        SceneNode bound => bound.GetComponent<TBinding>(),
        _ => null,
    };

    /// <summary>The clips of the child tracks other than this one, which run on this track's binding.</summary>
    protected IEnumerable<TimelineClip> ChildClips()
    {
        foreach (var child in children)
        {
            if (child == this)
                continue;

            foreach (var clip in child.clips)
                yield return clip;
        }
    }

    public virtual void OnCreateLayerMixer(TimelineGraph graph, SceneNode node, int inputCount)
    {
    }
}

/// <summary>
/// A tween track that hands the object bound to it to each of its clips, and to those of its child tracks, when the graph is
/// built, before the clips' behaviours are made from their templates.
/// </summary>
public abstract class BindingClipTrack<TBinding, TMixer, TBehaviour, TClip> : TweenTrack<TBinding, TMixer, TBehaviour>
    where TBinding : class
    where TMixer : TweenMixerBehaviour<TBinding, TBehaviour>, new()
    where TBehaviour : TweenBehaviour
    where TClip : ClipAsset
{
    public override void OnCreateTrackMixer(TimelineGraph graph, SceneNode node, int inputCount) =>
        Prepare(clips, BoundObject(graph));

    public override void OnCreateLayerMixer(TimelineGraph graph, SceneNode node, int inputCount) =>
        Prepare(ChildClips(), BoundObject(graph));

    /// <summary>Readies one clip's template for the bound object, which may be missing.</summary>
    protected abstract void Prepare(TClip clip, TBinding? binding);

    /// <summary>A clip of another class than the track's own is logged and left out.</summary>
    private void Prepare(IEnumerable<TimelineClip> clips, TBinding? binding)
    {
        foreach (var clip in clips)
        {
            if (clip.asset is TClip asset)
            {
                Prepare(asset, binding);
            }
            else if (clip.asset is not null)
            {
                EngineLog.Error(
                    $"The clip \"{clip.displayName}\" is a {clip.asset.GetType().Name} and not a {typeof(TClip).Name}.");
            }
        }
    }
}
