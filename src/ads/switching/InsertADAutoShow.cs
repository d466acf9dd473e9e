/*
 * Decides, before a scene switch loads its target, whether an interstitial appears, and shows it.
 * ProcessAsync takes the note of a starting sub-app and asks Objection for a reason against the
 * ad; without one, TryShowAsync waits for a stable frame and shows it. Init registers the
 * middleware, and the static Settings steer both the decision and the pausing of downloads.
 */
namespace Lumwick.Orvu.Product;

/// <summary>Shows a loaded interstitial while a scene switch is about to load its target.</summary>
public sealed partial class InsertADAutoShow : AsyncSwitchMiddleware
{
    private const string ExcludedScenesOption = "insertAdAutoExcludeScenes";
    private const float DownloadPauseSeconds = 1.5000001f;
    private const float SettleSeconds = 0.5f;

    /// <summary>
    /// An instance of its own, because Take empties the note: one shared with SwitchSceneADControl
    /// would serve only whichever ran first.
    /// </summary>
    private readonly StartingSubAppNote _starting = StartingSubAppNote.Install();

    static InsertADAutoShow() => Engine.Stopped += () => (Disable, Settings) = (false, new());

    private InsertADAutoShow()
        : base(Scene.MiddlewareProcessPhase.BeforeLoadTarget)
    {
    }

    public static bool Disable { get; set; }

    public static MoreSettings Settings { get; private set; } = new();

    public static void Init() => Scene.AddDefaultMiddleware(new InsertADAutoShow());

    /// <summary>Changes nothing: a sub-app lists such scenes in its launch option "insertAdAutoExcludeScenes".</summary>
    public static void ExcludeScene(string sceneResKey)
    {
    }

    /// <inheritdoc cref="ExcludeScene"/>
    public static void RemoveExcludeScene(string sceneResKey)
    {
    }

    public override async Task ProcessAsync(Scene.ISwitchSession session)
    {
        // Taken even when ads are disabled, since a note left behind would make a later switch
        // look like the start of that sub-app.
        var starting = _starting.Take();
        if (Settings.Disabled)
        {
            Settings.CheckDisableCounts();
            Note("自动插屏功能被(临时)禁用");
        }
        else if (Objection(starting, session.TargetScene) is { } reason)
        {
            Note(reason);
        }
        else if (Ads.InsertAD.IsAbleToShow && await TryShowAsync())
        {
            await TaskUtil.Delay(SettleSeconds);
        }
    }

    private static void Note(string text) => Ads.Controller.Logger.Info(text);

    /// <summary>Why this switch gets no interstitial, or null.</summary>
    private static string? Objection(SubApp? starting, string scene)
    {
        // A starting sub-app goes before the current one, so the switch into it is judged by its
        // own launch options and entries.
        if ((starting ?? SubAppSystem.CurrentSubApp) is not { } subApp)
            return "当前子包为空,不满足检测条件";

        if (starting is { Id: not StartingSubAppNote.MainId } && Settings.dontShowWhenSwitchToSubApp)
            return "切换至子包不展示插屏广告";

        if (starting is { Id: StartingSubAppNote.MainId } && Settings.dontShowWhenSwitchBackSubApp)
            return "回到主体子包不展示插屏广告";

        var excluded = subApp.LaunchArgs.Options?.GetValueOrDefault(ExcludedScenesOption)?.AsList() ?? [];
        if (excluded.Exists(key => IsTarget(key?.AsString())))
            return "排除场景不展示插屏广告";

        // Only the key is compared, so a later return to the first entry scene is held back as
        // well.
        return Settings.dontShowAtFirstEntry && IsTarget(subApp.LaunchArgs.Entries?.FirstOrDefault()?.resKey)
            ? "首场景不展示插屏广告"
            : null;

        bool IsTarget(string? key) => scene.Equals(key, StringComparison.OrdinalIgnoreCase);
    }

    private static async Task<bool> TryShowAsync()
    {
        // Kept in a local so that the finally block resumes the very object that was paused, even
        // if the setting changes during the waits.
        var downloads = Settings.interruptSubAppDownloads ? SubAppSuperDownloadMan.Current : null;
        downloads?.IsPaused = true;
        try
        {
            if (!await StableFrame.WaitAsync())
            {
                Note("短时间内未找到稳定帧，跳过广告。");
                return false;
            }

            Ads.InsertAD.Show();
            // With downloads paused, the pause outlasts Show by 1.5 seconds and a further
            // stable-frame wait, whose result doesn't matter because the ad was already requested.
            if (downloads is not null)
            {
                await TaskUtil.Delay(DownloadPauseSeconds);
                await StableFrame.WaitAsync();
            }

            return true;
        }
        finally
        {
            downloads?.IsPaused = false;
        }
    }
}
