using Lumwick.Orvu.Assets;

namespace App.Main;

/// <summary>The default procedure: the app is a chain of installed sub-apps that begins with the main one.</summary>
public class BundleLaunchProcedure : BasicLaunchProcedure
{
    internal const string MainSubAppId = "main";
    internal const string BackToMainButton = "返回主体子包";

    public override string? ProjectCode => null;

    public override void Launch()
    {
        AppCheats.AddButton(BackToMainButton, () =>
        {
            AbortSwitch();
            SubAppSystem.Launch(MainSubAppId);
        });
        AutoWelcome.ConfigureWelcomeOptions(options => options.iosNoWelcomeAd = true);
        AppLauncher.Ins.LoadSubApp(MainSubAppId, AutoWelcome.Init);
    }

    protected override void Build(AppStartupster startupster)
    {
        startupster.AddSection(() => Scene.SetInstance(new BundleGoBackManager()), "JQV Override");
        AddSubAppSystemStep(
            startupster, new BundleSubAppLoader(), new BundlePreloadingResLoader(), () => new BundleCastingHandler());
        startupster.AddSection(
            () => SubAppDataService.OnServiceStopped.AddListener(OnSubAppDataUpdated),
                "Listening: SubAppDataService.OnServiceStopped");
    }

    protected override void BeforeLaunch(AppStartupster startupster) =>
        startupster.AddSection(LoadResidentContentAsync, "CrossLoading.LoadAssembly");

    private static void OnSubAppDataUpdated(bool changed)
    {
        SubAppDataService.OnServiceStopped.RemoveListener(OnSubAppDataUpdated);
        if (changed)
            MainSubAppCtrl.CheckUpdate();
    }

    private static async Task LoadResidentContentAsync()
    {
        await AssetBundleManager.Init(SubAppMan.DefaultSubAppData);
        await LoadDaemonAsync();
    }
}
