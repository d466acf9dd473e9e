namespace Lumwick.Platform;

/// <summary>
/// A row of a timeline: clips blended by one mixer on the object that the director binds to the track's stream name, and markers.
/// Child tracks run on the parent's binding, each with its own mixer, after the parent's, in order.
/// </summary>
public class TimelineTrack
{
    /// <summary>The stream name under which the director binds the track.</summary>
    public string name = "";

    public List<TimelineClip> clips = [];

    public List<TimelineMarker> markers = [];

    public List<TimelineTrack> children = [];

    public bool muted;

    /// <summary>The end of the last clip or marker of this track and its children.</summary>
    public double End
    {
        get
        {
            var end = 0d;
            foreach (var clip in clips)
                end = Math.Max(end, clip.End);
            foreach (var marker in markers)
                end = Math.Max(end, marker.time);
            foreach (var child in children)
                end = Math.Max(end, child.End);
            return end;
        }
    }

    /// <summary>Adds a clip of the asset at the end of the track.</summary>
    public TimelineClip CreateClip(ClipAsset asset)
    {
        var clip = new TimelineClip { asset = asset, start = End, displayName = asset.GetType().Name };
        OnCreateClip(clip);
        clips.Add(clip);
        return clip;
    }

    /// <summary>Lets a track name or shape a clip that is added to it.</summary>
    protected virtual void OnCreateClip(TimelineClip clip)
    {
    }

    /// <summary>Makes the node that blends the clips; by default one without a behaviour.</summary>
    public virtual TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount) =>
        TimelineNode.Create(graph, inputCount);

    /// <summary>
    /// Asked for a track with child tracks, for a node that layers the children's outputs. With none, each child's mixer runs
    /// on its own, on the parent's binding.
    /// </summary>
    public virtual TimelineNode? CreateLayerMixer(TimelineGraph graph, SceneNode owner, int inputCount) => null;
}

/// <summary>A track that holds only markers.</summary>
public class MarkerTrack : TimelineTrack;
