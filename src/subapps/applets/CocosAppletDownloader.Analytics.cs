/*
 * Records how an install ended as one kind of analytics event for success and another for failure.
 * Success and Error lead to SendEvent, which tells the two apart by whether it was given a
 * failure, and which reads the progress, stage and store flags that the run left behind. An
 * install that needed no download sends nothing.
 */
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.CocosApplets;

public sealed partial class CocosAppletDownloader
{
    public const string EVENT_NAME = "ORVU_CCADL";

    private const int BytesPerMebibyte = 1024 * 1024;
    private const int ProgressStepPercent = 10;
    private const int ProgressSteps = 10;

    private readonly Dictionary<string, object?> _moreInfo = [];

    /// <summary>Adds a member to the analytics event, or replaces one.</summary>
    public void AddMoreInfo(string key, object? value) => _moreInfo[key] = value;

    /// <summary>
    /// A stopped transfer and a cancelled token count as CANCEL; a lost network or a broken archive
    /// counts as ERROR.
    /// </summary>
    private static string GetEventType(Exception failure) =>
        failure is DL.DownloadErrorException { ErrorType: DL.ErrorType.Cancelled } or OperationCanceledException
            ? "CANCEL"
            : "ERROR";

    private static string GetErrorType(Exception failure) =>
        failure is DL.DownloadErrorException download ? download.ErrorType.ToString() : failure.Message;

    private void CollectSuccessInfo(long totalSize) => SendEvent(failure: null, totalSize);

    private void CollectErrorInfo(Exception failure)
    {
        // RunAsync gets here from its catch block, so an exception that escaped would keep it from
        // setting IsDone and raising Complete.
        try
        {
            SendEvent(failure, totalSize: null);
        }
        catch (Exception analyticsFailure)
        {
            Log.Exception(analyticsFailure);
        }
    }

    /// <summary>
    /// Progress is cut down to tens, so 0.47 gives 4 and then 40, and the size to whole mebibytes,
    /// so 1,572,864 bytes give 1. useGAD is 0 when the store cannot deliver the applet, 1 when it
    /// could and 2 when it was asked to.
    /// </summary>
    private void SendEvent(Exception? failure, long? totalSize)
    {
        // A member that is null belongs to the other kind of event.
        var members = new Dictionary<string, object?>
        {
            ["eventType"] = failure is null ? "SUCCESS" : GetEventType(failure),
            ["subAppId"] = _packageId,
            ["duration"] = (int)(Time.Clock.GetUtcNow() - _startTime).TotalSeconds,
            ["errorType"] = failure is null ? null : GetErrorType(failure),
            ["region"] = Sys.Info.Region,
            ["network"] = (int)Sys.Info.NetworkInfo,
            ["progress"] = failure is null ? null : (int)(Progress * ProgressSteps) * ProgressStepPercent,
            ["stage"] = failure is null ? null : _context.Stage ?? "unknown",
            ["lang"] = _context.DownloadedFiles.Find(archive => archive.Key != MAIN_KEY)?.Key ?? "N/A",
            ["sizeTotal"] = totalSize / BytesPerMebibyte,
            ["spec"] = Math.Max((int)Sys.Perf.Overall, (int)Sys.PerfLevel.Poor),
            ["isOpenProtocol"] = Convert.ToInt32(_unzipOpenProtocol),
            ["useGAD"] = Convert.ToInt32(_useGAD) + Convert.ToInt32(_gadActivated),
        }.Where(member => member.Value is not null).ToDictionary();

        // Comes after the filter, so an added member may be null and may replace a built-in one.
        foreach (var (key, value) in _moreInfo)
            members[key] = value;

        Analytics.Quorlen.Record(EVENT_NAME, members);
    }
}
