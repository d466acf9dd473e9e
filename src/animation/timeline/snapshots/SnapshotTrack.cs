namespace Lumwick.Orvu.Timeline;

/// <summary>
/// A track whose clips tween its bound object between snapshot records: when the graph is built, it hands each clip the
/// records of the bound object's snapshot, and those of its child tracks the same.
/// </summary>
public abstract class SnapshotTrack<TBinding, TMixer, TBehaviour, TClip> : BindingClipTrack<TBinding, TMixer, TBehaviour, TClip>
    where TBinding : Component
    where TMixer : TweenMixerBehaviour<TBinding, TBehaviour>, new()
    where TBehaviour : TweenBehaviour
    where TClip : ClipAsset, ISnapshotClip
{
    protected override void Prepare(TClip clip, TBinding? binding) => clip.SetInfo(binding);
}

/// <summary>A clip asset that takes its records from the object bound to its track.</summary>
public interface ISnapshotClip
{
    void SetInfo(Component? binding);
}
