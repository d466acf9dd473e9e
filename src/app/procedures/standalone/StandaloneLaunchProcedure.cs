namespace App.Main;

/// <summary>An app that consists of the one sub-app which the packaged configuration names.</summary>
public class StandaloneLaunchProcedure : BasicLaunchProcedure
{
    public override string? ProjectCode => "x";

    public override void Launch()
    {
        AppCheats.AddButton("返回首场景", BackToFirstScene);
        var id = ZorvCfg.App.SubAppCodeName() ?? throw new InvalidDataException($"{ZorvCfg.BUILD_EXPORT_PATH} has no code_name.");
        AppLauncher.Ins.LoadSubApp(id, AutoWelcome.Init);
    }

    protected override void Build(AppStartupster startupster)
    {
        AddSubAppSystemStep(
            startupster, new BundleSubAppLoader(), new BundlePreloadingResLoader(), () => new StandaloneCastingHandler());
        startupster.AddSection(InitializeCrossLoading, "CrossLoading Redirect");
    }

    private static void BackToFirstScene()
    {
        Scene.GoBackManager?.Clear();
        AbortSwitch();

        // The launcher gives no entry key, which stands for the first entry.
        if (RunningSubApp.Value is { } subApp && subApp.GetEntry(subApp.LaunchArgs.EntryResKey)?.resKey is { } scene)
            Scene.DirectSwitch(scene, Scene.LoadFrom.AssetBundle, Scene.Tag.Title);
    }
}

/// <summary>Back goes to the last module scene, and Quit to the first scene.</summary>
public class StandaloneCastingHandler : CastingHandler
{
    public override void OnBack(object? data) => Scene.GoBack(AnimationOf(data));

    public override void OnQuit(object? data) => Scene.GoRoot(AnimationOf(data));
}
