namespace Lumwick.Orvu.SubAppSys;

/// <summary>Which optional segments count when a sub-app is downloaded or checked.</summary>
[Flags]
public enum SegmentsDownloadPolicy
{
    None = 0,

    /// <summary>Those that the launch options list under "subAppBaseSegments".</summary>
    Minimal = 1,

    /// <summary>Those that the launch options list under "otherBaseSegments".</summary>
    Optional = 2,

    /// <summary>Every segment, listed or not.</summary>
    All = 0xFFFF,
}
