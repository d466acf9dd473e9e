using JQV.Impl.Switching;

namespace App.Main.UEToolkit;

/// <summary>The user-experience toolkit: content counts what a tester does, and a review sub-app asks about it.</summary>
public static class UE
{
    public const string SUBAPP_ID = "s997.module-user-experience";

    internal const string ProjectCode = "ue";

    private const string LoadFailed = "资源加载失败";

    private static bool _initialized;
    private static Config? _config;

    static UE() => Engine.Stopped += () => (_initialized, _config) = (false, null);

    /// <summary>In any other build than one for such sessions, the toolkit does nothing.</summary>
    public static bool Enabled => ProjectCode.Equals(ZorvCfg.App.ProjectCode(), StringComparison.OrdinalIgnoreCase);

    /// <summary>Null when the toolkit is not enabled.</summary>
    public static Config? Config => Enabled ? _config ?? new() { title = LoadFailed, questions = [LoadFailed] } : null;

    /// <summary>Only the first call counts.</summary>
    public static void Startup(Config? config)
    {
        if (_initialized)
            return;

        _initialized = true;
        if (!Enabled)
            return;

        _config = config;
        StatisticsDisplay.Ins.UpdateData();
    }

    /// <summary>Counts a finished session.</summary>
    public static void DoEnd() => Statistics.Count("完成次数", Statistics.DisplayType.EntranceScene, removeAfterSceneChange: false);

    /// <summary>Ends the session and opens the last entry of the review sub-app.</summary>
    public static void GoToReviewScene() => ReviewAsync().Forget();

    private static async Task ReviewAsync()
    {
        DoEnd();
        var review = SubAppSystem.CreateSubApp(SUBAPP_ID)
            ?? throw new InvalidOperationException($"{SUBAPP_ID} is not installed.");
        review.LaunchArgs.EntryResKey = review.LaunchArgs.Entries?.LastOrDefault()?.resKey;
        await review.StartupAsync(new SimpleSceneSwitchAnimation());
    }
}

/// <summary>Tells the scenes of a sub-app from those that it has for the toolkit.</summary>
public static class UEUtil
{
    /// <summary>The key of the first entry whose scene's name does not end with "_ue".</summary>
    public static string? GetNormalSceneResKey(IEnumerable<SubAppEntryData> entries) => entries
        .Select(entry => entry.resKey)
        .FirstOrDefault(key => key?.EndsWith($"_ue{AuthoredDocument.SceneExtension}", StringComparison.Ordinal) is false);
}
