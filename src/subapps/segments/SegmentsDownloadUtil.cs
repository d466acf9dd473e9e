namespace Lumwick.Orvu.SubAppSys;

/// <summary>The segments that a sub-app's launch options list for a download policy.</summary>
public static class SegmentsDownloadUtil
{
    /// <summary>The tag in the server's list of a sub-app that has such segments.</summary>
    public const string TAG_SPECIAL_SEGMENTS = "额外片段";

    public const string OPTION_KEY_MINIMAL = "subAppBaseSegments";
    public const string OPTION_KEY_OPTIONAL = "otherBaseSegments";

    /// <summary>None for a sub-app that is not installed.</summary>
    public static string[] GetPolicySegments(string id, SegmentsDownloadPolicy policy) =>
        GetPolicySegmentsComplex(id, policy, checkInstall: true);

    /// <summary>The minimal ones, then the optional ones.</summary>
    public static string[] GetPolicySegmentsComplex(string id, SegmentsDownloadPolicy policy, bool checkInstall)
    {
        if (policy == SegmentsDownloadPolicy.None)
            return [];

        var data = SubAppMan.GetData(id);
        if ((checkInstall && !data.CheckIsInstalled(CheckAccuracy.Low))
            || SubAppManUtil.ReadLaunchOptions(data) is not { } options)
        {
            return [];
        }

        return
        [
            .. Listed(SegmentsDownloadPolicy.Minimal, OPTION_KEY_MINIMAL),
            .. Listed(SegmentsDownloadPolicy.Optional, OPTION_KEY_OPTIONAL),
        ];

        IEnumerable<string> Listed(SegmentsDownloadPolicy kind, string key) =>
            policy.HasFlag(kind) && options.GetValueOrDefault(key)?.AsList() is { } names
                ? names.Select(name => name?.AsString() ?? "").Where(name => name.Length > 0)
                : [];
    }
}
