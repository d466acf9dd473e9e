/*
 * Searches a director's current timeline by linear scan. The clip searches share one lazy
 * iterator, so a search for a single clip stops walking at its first match, while the search for a
 * track reads the outputs itself. A director without a timeline gives null or an empty list.
 */
namespace Lumwick.Orvu.Timeline;

/// <summary>Finds clips and clip assets in a director's current timeline, walking its tracks and clips in order.</summary>
public static class DirectorExtensions
{
    public static TimelineClip? GetClipOfAsset(this Director director, ClipAsset asset)
    {
        foreach (var clip in Clips(director))
        {
            if (clip.asset == asset)
                return clip;
        }

        return null;
    }

    /// <summary>The top-level track that holds the clip, if any.</summary>
    public static TimelineTrack? GetTrackOfClip(this Director director, TimelineClip clip)
    {
        foreach (var track in director.Asset?.Outputs ?? [])
        {
            if (track.clips.Contains(clip))
                return track;
        }

        return null;
    }

    /// <summary>The clips whose asset is of exactly this type; subtypes do not count.</summary>
    public static List<TimelineClip> GetClipsOfType(this Director director, Type type)
    {
        // Matches are copied to a list of their own, so a caller may add or remove clips while
        // going through the result.
        var found = new List<TimelineClip>();
        foreach (var clip in Clips(director))
        {
            if (clip.asset?.GetType() == type)
                found.Add(clip);
        }

        return found;
    }

    public static List<TimelineClip> GetClipsOfType<T>(this Director director) where T : ClipAsset =>
        director.GetClipsOfType(typeof(T));

    public static ClipAsset? GetClipAsset(this Director director, Type type, string name)
    {
        foreach (var clip in Clips(director))
        {
            // Both must match: the name by ordinal comparison, case included, and the asset's
            // exact type. Of several matches the first in track order wins.
            if (string.Equals(clip.displayName, name, StringComparison.Ordinal) && clip.asset?.GetType() == type)
                return clip.asset;
        }

        return null;
    }

    /// <summary>
    /// The lookup is by exactly T, so an asset of a class derived from T is not found.
    /// </summary>
    public static T? GetClipAsset<T>(this Director director, string name) where T : ClipAsset =>
        director.GetClipAsset(typeof(T), name) as T;

    private static IEnumerable<TimelineClip> Clips(Director director)
    {
        if (director.Asset is not { } timeline)
            yield break;

        foreach (var track in timeline.Outputs)
        {
            foreach (var clip in track.clips)
                yield return clip;
        }
    }
}
