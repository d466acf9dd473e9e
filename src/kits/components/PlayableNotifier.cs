namespace Lumwick.Orvu.Kits;

/// <summary>Hands the markers that the timeline of its node crosses to a settable callback.</summary>
public sealed class PlayableNotifier : SceneBehaviour, ITimelineReceiver
{
    public Director? director { get; private set; }

    public Action<TimelineNode, TimelineMarker, object?>? OnPlayablesNotify { get; set; }

    public void OnNotify(TimelineNode origin, TimelineMarker notification, object? context) =>
        OnPlayablesNotify?.Invoke(origin, notification, context);

    protected override void OnCreated() => director = Node.GetComponent<Director>();
}
