using Lumwick.Orvu.Assets;
using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Gives each sub-app the same start: multi-touch on, and catalogs ready.</summary>
public sealed class SubAppStartingStageHandler() : StageHandler(SubAppStageValue.Starting)
{
    public override void Handle(SubApp subApp)
    {
        Input.MultiTouchEnabled = true;
        CatalogKit.StartUp();
    }
}

/// <summary>Ends whatever could still call into a sub-app that is going away.</summary>
public sealed class SubAppDestroyingStageHandler() : StageHandler(SubAppStageValue.Destroying)
{
    public override void Handle(SubApp subApp)
    {
        SceneTrans.Kill();
        Tweens.KillAll();
        ParentVerification.Clear();
        Ads.RewardVideo.Clear();
    }
}

/// <summary>Returns to the default renderer and releases the content of a sub-app that is gone.</summary>
public sealed class SubAppDestroyedStageHandler() : StageHandler(SubAppStageValue.Destroyed)
{
    public override void Handle(SubApp subApp)
    {
        Graphics.PipelineAsset = null;
        ContentLoader.TearDown();
    }
}
