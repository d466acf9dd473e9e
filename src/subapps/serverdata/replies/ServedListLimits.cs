namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Bounds on what the content server's lists may hold, far above what real lists hold, so that a damaged or hostile list
/// costs little to read: the rest of a longer list is left out, and a longer text is cut.
/// </summary>
public static class ServedListLimits
{
    /// <summary>
    /// An app offers some dozens of sub-apps, and the home screen shows a tile for each: with 200 a frame of it takes some
    /// milliseconds, with 1,000 some tens.
    /// </summary>
    public const int MaxSubApps = 200;

    /// <summary>A sub-app has a segment for each part and language of its content: some dozens, rarely some hundreds.</summary>
    public const int MaxSegments = 4096;

    /// <summary>A name is a few words on a tile.</summary>
    public const int MaxNameLength = 100;

    /// <summary>An id names the sub-app's folder, which the file system bounds to 255 bytes.</summary>
    public const int MaxIdLength = 128;

    /// <summary>Leaves out, before the list is converted, the entries of a member's list beyond the bound.</summary>
    internal static void Trim(LWJsonObject? record, string member, int most)
    {
        if (record?.AsDictionary()?.GetValueOrDefault(member)?.AsList() is not { } list || list.Count <= most)
            return;

        SubAppDataHelper.Logger.Error($"The server lists {list.Count} entries in \"{member}\"; only the first {most} are read.");
        list.RemoveRange(most, list.Count - most);
    }

    /// <summary>The text, or its start when it is longer, cut between two characters rather than inside one.</summary>
    internal static string? Shortened(string? text) => text?.Length > MaxNameLength
        ? text[..(char.IsHighSurrogate(text[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength)]
        : text;
}
