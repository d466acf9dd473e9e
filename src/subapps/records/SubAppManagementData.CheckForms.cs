namespace Lumwick.Orvu.SubAppSys;

// The short forms of the checks: for a single segment, and with "accurately" choosing between High and Medium.
public partial class SubAppManagementData
{
    public bool CheckIsInstalled(SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None, bool accurately = false) =>
        CheckIsInstalled(AccuracyOf(accurately), policy);

    public bool[] CheckIsInstalled(IEnumerable<string> segmentNames, bool alsoCheckBase = false, bool accurately = false) =>
        CheckIsInstalled(segmentNames, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckIsInstalled(string segmentName, CheckAccuracy accuracy, bool alsoCheckBase = false) =>
        CheckIsInstalled([segmentName], accuracy, alsoCheckBase)[0];

    public bool CheckIsInstalled(string segmentName, bool alsoCheckBase = false, bool accurately = false) =>
        CheckIsInstalled(segmentName, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckNeedsUpdate(SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None, bool accurately = false) =>
        CheckNeedsUpdate(AccuracyOf(accurately), policy);

    public bool[] CheckNeedsUpdate(IEnumerable<string> segmentNames, bool alsoCheckBase = false, bool accurately = false) =>
        CheckNeedsUpdate(segmentNames, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckNeedsUpdate(string segmentName, CheckAccuracy accuracy, bool alsoCheckBase = false) =>
        CheckNeedsUpdate([segmentName], accuracy, alsoCheckBase)[0];

    public bool CheckNeedsUpdate(string segmentName, bool alsoCheckBase = false, bool accurately = false) =>
        CheckNeedsUpdate(segmentName, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckPlayable(SegmentsDownloadPolicy policy = SegmentsDownloadPolicy.None, bool accurately = false) =>
        CheckPlayable(AccuracyOf(accurately), policy);

    public bool[] CheckPlayable(IEnumerable<string> segmentNames, bool alsoCheckBase = true, bool accurately = false) =>
        CheckPlayable(segmentNames, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckPlayable(string segmentName, CheckAccuracy accuracy, bool alsoCheckBase = true) =>
        CheckPlayable([segmentName], accuracy, alsoCheckBase)[0];

    public bool CheckPlayable(string segmentName, bool alsoCheckBase = true, bool accurately = false) =>
        CheckPlayable(segmentName, AccuracyOf(accurately), alsoCheckBase);

    public bool CheckPlayableAll(IEnumerable<string> segmentNames, bool alsoCheckBase = true, bool accurately = false) =>
        CheckPlayableAll(segmentNames, AccuracyOf(accurately), alsoCheckBase);

    private static CheckAccuracy AccuracyOf(bool accurately) => accurately ? CheckAccuracy.High : CheckAccuracy.Medium;
}
