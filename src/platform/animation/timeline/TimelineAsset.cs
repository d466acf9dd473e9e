namespace Lumwick.Platform;

/// <summary>An authored sequence: tracks of clips and markers, played by a <see cref="Director"/>.</summary>
public class TimelineAsset : ConfigAsset
{
    public List<TimelineTrack> tracks = [];

    /// <summary>The top-level tracks in order; each is one output, named by its stream name.</summary>
    public IReadOnlyList<TimelineTrack> Outputs => tracks;

    /// <summary>The end of the last clip or marker, of every track and child track.</summary>
    public double Duration
    {
        get
        {
            var end = 0d;
            foreach (var track in tracks)
                end = Math.Max(end, track.End);
            return end;
        }
    }
}
