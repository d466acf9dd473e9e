namespace Lumwick.Orvu.SubAppSys;

/// <summary>What a refresh of a sub-app's record reads again.</summary>
[Flags]
public enum RefreshFlag
{
    StructInfo = 1,
    IntegrityHash = 2,
    VersionInfo = 4,
    CheckEssentialFiles = 8,
    All = 0xFF,
}

/// <summary>How much disk work a check may do.</summary>
public enum CheckAccuracy
{
    /// <summary>As last refreshed, and without looking at the disk.</summary>
    Low = -1,

    /// <summary>As last refreshed.</summary>
    Medium = 0,

    /// <summary>After a refresh.</summary>
    High = 1,
}

/// <summary>Has the last word on whether one sub-app is installed and up to date.</summary>
public interface ISubAppInstallUpdateChecker
{
    /// <summary>Ends every refresh that finds the sub-app complete.</summary>
    void RefreshInfo(SubAppManagementData data, RefreshFlag flags);

    bool IsInstalled(SegmentsDownloadPolicy policy, CheckAccuracy accuracy);

    /// <summary>Clears the results of the segments that are not installed.</summary>
    void IsInstalled(string[] segmentNames, bool[] result, CheckAccuracy accuracy);

    bool NeedsUpdate(SegmentsDownloadPolicy policy, CheckAccuracy accuracy);

    /// <summary>Sets the results of the segments that need an update.</summary>
    void NeedsUpdate(string[] segmentNames, bool[] result, CheckAccuracy accuracy);
}
