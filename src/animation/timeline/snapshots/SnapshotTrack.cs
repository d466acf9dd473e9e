namespace Lumwick.Orvu.Timeline;

/// <summary>
/// A track whose clips tween its bound object between snapshot records: when the graph is built, it hands each clip the
/// records of the bound object's snapshot, and those of its child tracks the same.
/// </summary>
public abstract class SnapshotTrack<TBinding, TMixer, TBehaviour, TClip> : TweenTrack<TBinding, TMixer, TBehaviour>
    where TBinding : Component
    where TMixer : TweenMixerBehaviour<TBinding, TBehaviour>, new()
    where TBehaviour : TweenBehaviour
    where TClip : ClipAsset, ISnapshotClip
{
    public override void OnCreateTrackMixer(TimelineGraph graph, SceneNode node, int inputCount) =>
        SetInfo(this, Binding(graph));

    public override void OnCreateLayerMixer(TimelineGraph graph, SceneNode node, int inputCount)
    {
        var binding = Binding(graph);
        foreach (var child in children)
        {
            if (child != this)
                SetInfo(child, binding);
        }
    }

    /// <summary>The object the director binds to this track, if it is of the track's binding type or a node that has one.</summary>
    private TBinding? Binding(TimelineGraph graph) => graph.Director.GetBinding(this) switch
    {
        TBinding bound => bound,
        SceneNode bound => bound.GetComponent<TBinding>(),
        _ => null,
    };

    private void SetInfo(TimelineTrack track, TBinding? binding)
    {
        foreach (var clip in track.clips)
        {
            if (clip.asset is TClip asset)
                asset.SetInfo(binding);
            else if (clip.asset is not null)
                EngineLog.Error($"The clip \"{clip.displayName}\" of track \"{track.name}\" is a {clip.asset.GetType().Name} and not a {typeof(TClip).Name}.");
        }
    }
}

/// <summary>A clip asset that takes its records from the object bound to its track.</summary>
public interface ISnapshotClip
{
    void SetInfo(Component? binding);
}
