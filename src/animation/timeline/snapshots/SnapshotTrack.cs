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
        SetInfo(clips, BoundObject(graph));

    public override void OnCreateLayerMixer(TimelineGraph graph, SceneNode node, int inputCount) =>
        SetInfo(ChildClips(), BoundObject(graph));

    private static void SetInfo(IEnumerable<TimelineClip> clips, TBinding? binding)
    {
        foreach (var clip in OwnClips<TClip>(clips))
            clip.SetInfo(binding);
    }
}

/// <summary>A clip asset that takes its records from the object bound to its track.</summary>
public interface ISnapshotClip
{
    void SetInfo(Component? binding);
}
