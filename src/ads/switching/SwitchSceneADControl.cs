namespace Lumwick.Orvu.Product;

/// <summary>Sets the ad switch for each sub-app from the no-ads list, and gives the main sub-app its own setting back.</summary>
public sealed class SwitchSceneADControl : SwitchMiddleware
{
    private readonly StartingSubAppNote _starting = StartingSubAppNote.Install();

    /// <summary>The main sub-app's setting, for as long as others run.</summary>
    private bool? _mainSetting;

    private SwitchSceneADControl()
        : base(Scene.MiddlewareProcessPhase.BeforeLoadTarget)
    {
    }

    public static void Init() => Scene.AddDefaultMiddleware(new SwitchSceneADControl());

    public override void Process(Scene.ISwitchSession session)
    {
        if (_starting.Take()?.Id is not { } id)
            return;

        var ads = Ads.Controller;
        if (id != StartingSubAppNote.MainId)
        {
            _mainSetting ??= ads.IsEnabled;
            ads.IsEnabled = ads.IsEnableAD(id);
            if (!ads.IsEnabled)
                ads.Logger.Info($"子包:{id}，进行去广告处理。");
        }
        else if (_mainSetting is { } setting)
        {
            ads.IsEnabled = setting;
            _mainSetting = null;
        }
    }
}
