using App.Main.UEToolkit;

namespace App.Main;

/// <summary>
/// Runs the default sub-app in the scene that the host has opened. A development host registers this procedure before it boots.
/// </summary>
public class DevModeLaunchProcedure : BasicLaunchProcedure
{
    public override string? ProjectCode => "__dev__";

    public override void Launch()
    {
        AppCheats.AddButton(BundleLaunchProcedure.BackToMainButton, () =>
        {
            Scene.GoBackManager?.Clear();
            AbortSwitch();
            SubAppSystem.Launch(SubAppMan.DefaultSubAppId);
        });

        if (Scenes.Active.Name != AppBoot.LaunchScene)
            StartInActiveSceneAsync().Forget();
    }

    protected override void Build(AppStartupster startupster)
    {
        startupster.AddSection(() => Scene.SetInstance(new DevModeGoBackManager()), "JQV Override");
        AddSubAppSystemStep(
            startupster, new DevModeSubAppLoader(), new DevModePreloadingResLoader(), () => new DevModeCastingHandler());
        startupster.AddSection(StartToolkit, UELaunchProcedure.ToolkitStep);
    }

    protected override void BeforeLaunch(AppStartupster startupster)
    {
        if (ZorvCfg.App.SubAppCodeName() == BundleLaunchProcedure.MainSubAppId)
            startupster.AddSection(LoadDaemonAsync, "DaemonAssembly and CrossLoading");
    }

    private static void StartToolkit()
    {
        if (DevModeSubAppLoader.ReadConfig(UELaunchProcedure.ConfigFile) is { } text)
            UE.Startup(Config.LoadFromJson(text));
    }

    private static async Task StartInActiveSceneAsync()
    {
        SubApp? subApp;
        DevModeSubAppLoader.NoSceneSwitching = true;
        try
        {
            subApp = SubAppSystem.CreateSubApp(SubAppMan.DefaultSubAppId);
        }
        finally
        {
            DevModeSubAppLoader.NoSceneSwitching = false;
        }

        subApp!.AddStageHandler(new DevModeSubAppStartingStageHandler());
        await subApp.StartupAsync();
    }
}

/// <summary>Quits to the sub-app under development.</summary>
public class DevModeCastingHandler() : BundleCastingHandler(SubAppMan.DefaultSubAppId);

/// <summary>Goes back as the default procedure does.</summary>
public class DevModeGoBackManager : BundleGoBackManager;
