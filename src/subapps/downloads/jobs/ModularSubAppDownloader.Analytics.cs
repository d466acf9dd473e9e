/*
 * Builds and records the analytics event with which a job reports its outcome. SendEvent lays its
 * members down in order: the standard ones, what the requester added, what the modules add, and
 * last the download mode and group name, so a later source replaces an earlier one under the same
 * key. RunAsync passes it the error of a failed run, and DownloadAsync passes null once files were
 * fetched.
 */
using Lumwick.Orvu.Product;

namespace Lumwick.Orvu.SubAppSys;

public sealed partial class ModularSubAppDownloader
{
    public const string EVENT_NAME = "ORVU_MSADL";

    private const string NotAvailable = "N/A";
    private const int BytesPerMebibyte = 1024 * 1024;
    private const int ProgressSteps = 10;
    private const int PercentPerStep = 100 / ProgressSteps;
    private const int NoDownloadMode = -1;

    private readonly Dictionary<string, object?> _moreInfo = [];
    private DateTimeOffset _startTime;

    /// <summary>Adds a member to the analytics event, or replaces one.</summary>
    public void AddMoreInfo(string key, object? value) => _moreInfo[key] = value;

    private void SendEvent(Exception? failure)
    {
        // DownloadAsync sends the success event before the job counts as done, so an exception let
        // out of here would turn a good download into a failed one.
        try
        {
            // Nulls are dropped from the standard members alone; one that the requester or a
            // module adds stays.
            var members = StandardMembers(failure).Where(member => member.Value is not null).ToDictionary();
            foreach (var (key, value) in _moreInfo)
                members[key] = value;
            foreach (var module in Modules)
                module.AddAnalyticsInfo(members);

            members["downloadMode"] = (int?)options?.DownloadMode ?? NoDownloadMode;
            if (options?.AnalyticsData?.groupName is { } groupName)
                members[nameof(groupName)] = groupName;

            Analytics.Quorlen.Record(EVENT_NAME, members);
        }
        catch (Exception analyticsFailure)
        {
            Log.Exception(analyticsFailure);
        }
    }

    /// <summary>A member that is null belongs to the other kind of event.</summary>
    private Dictionary<string, object?> StandardMembers(Exception? failure)
    {
        var store = Modules.OfType<GADSubAppDownloadWrapper>().FirstOrDefault();
        // Progress is rounded down to tenths: 0.57 becomes 5 steps, sent as 50. The size is in
        // whole mebibytes, also rounded down. "useGAD" is 0 without a store wrapper, 1 with one,
        // and 2 once that wrapper is activated.
        return new()
        {
            ["eventType"] = failure is null ? "SUCCESS" : GoogleAssetDownloadInfo.GetEventType(failure),
            ["projectCode"] = ZorvCfg.App.ProjectCode(),
            ["subAppId"] = SubAppId,
            ["from"] = SubAppSystem.IsCurrentValid() ? SubAppSystem.CurrentSubApp.Id : NotAvailable,
            ["duration"] = (int)(Time.Clock.GetUtcNow() - _startTime).TotalSeconds,
            ["errorType"] = failure is null ? null : SubAppSuperDownloadException.NameOf(failure),
            ["region"] = Sys.Info.Region,
            ["network"] = (int)Sys.Info.NetworkInfo,
            ["progress"] = failure is null ? null : (int)(Progress * ProgressSteps) * PercentPerStep,
            ["stage"] = failure is null ? null : _currentModule?.GetStage() ?? _stage,
            ["lang"] = SubAppDataModelHelper.LanguageOrDevice(lang),
            ["modules"] = string.Join(',', Modules.Select(module => module.Name)),
            ["currentModule"] = failure is null ? null : _currentModule?.Name ?? NotAvailable,
            ["filesCount"] = failure is null ? Modules.Sum(module => module.FileDownloaded) : null,
            ["sizeTotal"] = failure is null ? Modules.Sum(module => module.SizeTotal) / BytesPerMebibyte : null,
            ["spec"] = (int)Sys.Perf.Overall,
            ["useGAD"] = Convert.ToInt32(store is not null) + Convert.ToInt32(store is { Activated: true }),
            ["isPreset"] = Convert.ToInt32(SubAppDataService.Current.IsPresetData),
        };
    }
}
