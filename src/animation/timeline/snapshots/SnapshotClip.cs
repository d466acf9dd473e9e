using Lumwick.Orvu.InformationSave;

namespace Lumwick.Orvu.Timeline;

/// <summary>A snapshot track's clip asset: the names of the records that its clips tween from and to.</summary>
public abstract class SnapshotClip<TBehaviour, TKind, TRecord> : TweenClip<TBehaviour>, ISnapshotClip
    where TBehaviour : SnapshotBehaviour<TRecord>, new()
    where TKind : AbstractInformation<TRecord>
    where TRecord : InformationBase, new()
{
    public string StartKey = "";

    public string EndKey = "";

    /// <summary>
    /// Hands the template the bound object's records named by the keys, shared and not copied. A start name that no record has
    /// leaves the end unset too.
    /// </summary>
    public void SetInfo(Component? binding)
    {
        if (binding?.Node.GetComponent<TKind>() is not { } snapshot)
            return;

        if (!string.IsNullOrEmpty(StartKey))
        {
            if (snapshot.Find(StartKey) is not { } start)
                return;

            template.SetStartValue(start);
        }

        if (!string.IsNullOrEmpty(EndKey) && snapshot.Find(EndKey) is { } end)
            template.SetEndValue(end);
    }

    protected override TBehaviour CreateBehaviour(TimelineGraph graph, SceneNode owner)
    {
        var behaviour = base.CreateBehaviour(graph, owner);
        behaviour.ClipOrigin = (graph.Director.GetClipOfAsset(this)?.displayName ?? "", StartKey, EndKey);
        return behaviour;
    }
}
