namespace Lumwick.Orvu.SubAppSys;

/// <summary>Who wants a download: the app or the user.</summary>
public enum SubAppDownloadMode
{
    Automatic,

    /// <summary>Asked for by the user. In a full queue it displaces an automatic download.</summary>
    Manual,
}

/// <summary>What a request does when the queue is full.</summary>
public enum SuperDownloadStrategy
{
    /// <summary>Waits for a free slot.</summary>
    WaitFirst,

    /// <summary>Starts at once, even in a full queue.</summary>
    DownloadFirst,
}

/// <summary>Names for a request's place in the queue, for callers' own use.</summary>
public enum QueuePolicy
{
    WaitInLine,
    JumpInLine,
    ForceStartDownload,
}

/// <summary>A request to download a sub-app, some of its segments, or both. What it asks for never changes.</summary>
public class DownloadOptions
{
    /// <param name="segments">Sorted in place.</param>
    public DownloadOptions(
        string subAppId, bool onlySegments = false, SubAppDownloadMode downloadMode = SubAppDownloadMode.Automatic,
        bool includeAllSegments = false, string[]? segments = null, string? tag = null, string? overrideLang = null,
        SegmentsDownloadPolicy segDownPolicy = SegmentsDownloadPolicy.None)
    {
        var id = subAppId == SubAppMan.DevelopmentId ? ZorvCfg.App.SubAppCodeName() : subAppId;
        if (string.IsNullOrEmpty(id))
            throw new ArgumentNullException(nameof(subAppId));
        if (onlySegments && segments is null or [])
            throw new InvalidOperationException("当onlySegments==true时，segments应当非空数组！");
        if (onlySegments && includeAllSegments)
            throw new InvalidOperationException("includeAllSegments参数是下载子包时使用的, 当它的值为true时，onlySegments只能为false");

        segments.AsSpan().Sort(StringComparer.Ordinal);
        SubAppId = id;
        OnlySegments = onlySegments;
        DownloadMode = downloadMode;
        IncludeAllSegments = includeAllSegments;
        Segments = segments;
        OverrideLang = overrideLang;
        Tag = tag;
        SegmentsDownloadPolicy = includeAllSegments ? SegmentsDownloadPolicy.All : segDownPolicy;
    }

    public string SubAppId { get; }

    public bool OnlySegments { get; }

    public SubAppDownloadMode DownloadMode { get; set; }

    public bool IncludeAllSegments { get; }

    public string[]? Segments { get; }

    /// <summary>The language to fetch instead of the device's.</summary>
    public string? OverrideLang { get; }

    /// <summary>The requester's own label, which the queue compares with its priority tag.</summary>
    public string? Tag { get; set; }

    public SuperDownloadStrategy DownloadStrategy { get; set; }

    public SegmentsDownloadPolicy SegmentsDownloadPolicy { get; }

    /// <summary>The next request of a chain that is downloaded as one.</summary>
    public DownloadOptions? CorrelateOptions { get; set; }

    public AnalyticsDataModel AnalyticsData { get; set; } = new();

    public static DownloadOptions ForSubApp(
        string subAppId, bool includeAllSegments = false, SubAppDownloadMode downloadMode = SubAppDownloadMode.Automatic,
        string? tag = null, string? overrideLang = null, SegmentsDownloadPolicy segDownPolicy = SegmentsDownloadPolicy.None) =>
        new(subAppId, onlySegments: false, downloadMode, includeAllSegments, segments: null, tag, overrideLang, segDownPolicy);

    public static DownloadOptions ForSegments(
        string subAppId, string[] segments, SubAppDownloadMode downloadMode = SubAppDownloadMode.Automatic, string? tag = null) =>
        new(subAppId, onlySegments: true, downloadMode, segments: segments, tag: tag);

    public static DownloadOptions ForBoth(
        string subAppId, string[]? segments, SubAppDownloadMode downloadMode = SubAppDownloadMode.Automatic,
        SegmentsDownloadPolicy segDownPolicy = SegmentsDownloadPolicy.None, string? tag = null) =>
        new(subAppId, onlySegments: false, downloadMode, segments: segments, tag: tag, segDownPolicy: segDownPolicy);

    public static bool SequenceEqual(string[]? a, string[]? b) => a is null || b is null ? a == b : a.SequenceEqual(b);

    /// <summary>Whether both ask for the same content in the same mode, and with the same tag and strategy.</summary>
    public bool Matches(DownloadOptions other) =>
        (DownloadMode, Tag, DownloadStrategy) == (other.DownloadMode, other.Tag, other.DownloadStrategy) && ContentMatches(other);

    /// <summary>Whether both, along their whole chains, ask for the same content.</summary>
    public bool ContentMatches(DownloadOptions? other)
    {
        for (var mine = this; mine != other; (mine, other) = (mine.CorrelateOptions, other.CorrelateOptions))
        {
            if (mine is null || other is null || !mine.AsksForSame(other))
                return false;
        }

        return true;
    }

    public override string? ToString()
    {
        if (!Sys.Info.IsDebugBuild)
            return base.ToString();

        return LWJson.Serialize(new
        {
            SubAppId,
            OnlySegments,
            DownloadMode = DownloadMode.ToString(),
            IncludeAllSegments,
            Segments = LWJson.Serialize(Segments),
            Tag,
            OverrideLang,
            SegmentsDownloadPolicy,
        });
    }

    private bool AsksForSame(DownloadOptions other) =>
        (SubAppId, OverrideLang, SegmentsDownloadPolicy) == (other.SubAppId, other.OverrideLang, other.SegmentsDownloadPolicy)
        && (OnlySegments, IncludeAllSegments) == (other.OnlySegments, other.IncludeAllSegments)
        && SequenceEqual(Segments, other.Segments);

    /// <summary>What the requester adds to the download's analytics.</summary>
    public sealed class AnalyticsDataModel
    {
        public string? groupName;
    }
}
