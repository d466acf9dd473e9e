namespace App.Main.Tests;

/// <summary>What every launch procedure logs and tells the host, in order.</summary>
internal static class ExpectedLaunch
{
    /// <summary>The own steps of the default procedure, and the one that it adds last.</summary>
    public const string BundleSteps = "JQV Override|SubAppSystem Startup|Listening: SubAppDataService.OnServiceStopped";
    public const string BundleLastStep = "CrossLoading.LoadAssembly";

    public const string StandaloneSteps = "SubAppSystem Startup|CrossLoading Redirect";

    /// <summary>The stages of the analytics event of the launch, from the host's splash page to the first scene.</summary>
    public static readonly string[] Stages = ["25", "20", "27", "40", "44", "45", "47", "60", "85"];

    /// <summary>The game statuses that the host hears.</summary>
    public static readonly string[] Statuses = ["0", "1", "2", "6", "5"];

    private static readonly string[] FirstSteps =
    [
        "JQVBootstrapStarter", "Custom JQV Bootstrapper Registeration", "NativeLaunchManager.Initialize", "CheatPanelStarter",
        "ProductGlobal", "Custom JQV Initialization", "Perf.Evaluate", "SubAppMan.Initialize", "AppGlobal.Initialize",
        "ScriptEngine Initialize", "TPKM Startup",
    ];

    private static readonly string[] LaterSteps =
    [
        "TextRenderer Initialization", "OrvuCaching.Initialize", "BackgroundJobs.Initialize", "GoogleAssetDelivery.Init",
        "CocosAppletsMan.Setup", "LoadingDebuggerMiddleware.Init", "AutoWelcome.Init", "QualitySettings", "PluginInitilizer",
        "SubAppSuperDownloadMan.Initialize", "SubAppSystem Add StageHandlers", "CobaltMartenStartup.Initialize",
        "BinaryPackCleaner.Cleanup", "AppGlobal.Startup", "AutoTest.Startup",
    ];

    /// <param name="own">The procedure's own steps, separated by "|".</param>
    /// <param name="last">Those that it adds before the version line.</param>
    public static string[] Steps(string own, params string[] last) =>
        [.. FirstSteps, .. own.Split('|'), .. LaterSteps, .. last, "Print Orvu Version"];

    /// <summary>The steps of the procedure that a project code chooses.</summary>
    public static string[] StepsOf(string projectCode) => projectCode switch
    {
        "x" => Steps(StandaloneSteps),
        "ue" => Steps($"{StandaloneSteps}|{UELaunchProcedure.ToolkitStep}"),
        _ => Steps(BundleSteps, BundleLastStep),
    };
}
