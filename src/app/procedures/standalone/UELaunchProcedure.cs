using App.Main.UEToolkit;

namespace App.Main;

/// <summary>The standalone app for user-experience sessions: it adds the toolkit and starts in the review sub-app.</summary>
public class UELaunchProcedure : StandaloneLaunchProcedure
{
    internal const string ToolkitStep = "UEToolkit Startup";
    internal const string ConfigFile = "ue-data.json";

    private const string PackagedConfig = $"app-launch/{ConfigFile}";
    private const string NotFilledIn = $"尚未填写{ConfigFile}";

    public override string? ProjectCode => UE.ProjectCode;

    public override void Launch() => AppLauncher.Ins.LoadSubApp(UE.SUBAPP_ID, AutoWelcome.Init);

    protected override void Build(AppStartupster startupster)
    {
        base.Build(startupster);
        startupster.AddSection(() => UE.Startup(ReadConfig()), ToolkitStep);
    }

    private static Config ReadConfig() => PackagedAssetsLoader.FileExists(PackagedConfig)
        ? Config.LoadFromJson(PackagedAssetsLoader.ReadAllText(PackagedConfig)) ?? new()
        : new() { title = NotFilledIn, questions = [NotFilledIn, NotFilledIn, NotFilledIn] };
}
