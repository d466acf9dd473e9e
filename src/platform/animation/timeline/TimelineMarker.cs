namespace Lumwick.Platform;

/// <summary>A point on a track; the director tells its node's receivers when the playhead crosses it.</summary>
public class TimelineMarker
{
    public double time;

    /// <summary>Also sent when playback starts past it.</summary>
    public virtual bool Retroactive => false;

    /// <summary>Sent at most once for a graph.</summary>
    public virtual bool EmitOnce => false;
}

/// <summary>A component on a director's node that hears the markers the playhead crosses.</summary>
public interface ITimelineReceiver
{
    void OnNotify(TimelineNode origin, TimelineMarker notification, object? context);
}
