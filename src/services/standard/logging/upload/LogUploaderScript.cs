/*
 * Drives the current LogUploader from the frame callback, using unscaled time, so a changed time
 * scale does not affect the rhythm. The same tick waits for the app to have started and then adds
 * the debug options once.
 */
using Lumwick.Orvu;

namespace JQV.Impl.Logging;

/// <summary>Starts an upload every second unless one is running, and adds the uploader's debug options after start-up.</summary>
internal sealed class LogUploaderScript : SceneBehaviour
{
    private const float IntervalSeconds = 1f;

    /// <summary>
    /// Starts out completed so that the first tick can begin an upload.
    /// </summary>
    private Task _upload = Task.CompletedTask;
    private float _sinceLastTick;
    private bool _optionsAdded;

    protected override void OnFrame()
    {
        _sinceLastTick += Time.UnscaledDelta;
        // Without an uploader the time keeps adding up, so the first frame that has one may tick
        // at once.
        if (_sinceLastTick < IntervalSeconds || LogUploader.Current is not { } uploader)
            return;

        _sinceLastTick = 0;
        // While an upload is running the tick is skipped; new lines stay in the uploader's buffer
        // and go out with a later batch.
        if (_upload.IsCompleted)
            _upload = uploader.UploadEntriesAsync();

        if (!_optionsAdded && AppStartupSystem.State == AppStartupSystem.StateValue.Started)
        {
            // Set before the call, so that an exception in AddOptions does not lead to another try
            // every second.
            _optionsAdded = true;
            AddOptions(uploader);
        }
    }

    private static void AddOptions(LogUploader uploader)
    {
        const string key = LogUploader.NO_CONTENT_TRUNCATING_KEY;
        var flags = Save.Regions[OrvuScreenPrinter.SettingsRegion].BoolValue;
        Cheat.AddCheatGroup(Cheat.SystemGroupName,
        [
            Cheat.Entry.Button("在线日志", () =>
            {
                SystemShell.CopyToClipboard(uploader.LogUrl);
                SystemShell.OpenUrl(uploader.LogUrl);
            }),
            Cheat.Entry.BoolField("全日志上传", flags[key], on => flags[key] = on),
        ]);
        Sys.Info.InsertDebugInfo("日志ID", uploader.LogName, 0, "Orvu Engine");
    }
}
