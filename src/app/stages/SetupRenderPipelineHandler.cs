using System.Globalization;
using Tarnel.Rendering;

namespace App.Main;

/// <summary>
/// Draws with the sub-app's own render pipeline when its launch options ask for that. Before the sub-app's code and first
/// scene load, it registers the pipeline's global settings and makes the pipeline's lit shader known, so that the scene's
/// materials find that shader and the scene's quality presets overrule the default settings. The pipeline asset itself waits
/// until the code has loaded, since it may be of one of the sub-app's own classes.
/// </summary>
public sealed class SetupRenderPipelineHandler() : StageHandler(SubAppStageValue.StartDomainLoading)
{
    private const string OptionKey = "render_pipeline";
    private const int Programmable = 1;
    private const string ManagerName = "RenderPipeline";
    private const string PipelineAsset = "_com/pipeline/defaultrenderpipeline.asset";
    private const string GlobalSettingsAsset = "_com/pipeline/defaultrenderpipelineglobalsettings.asset";
    private const string SourceSuffix = ".json";

    /// <summary>The option counts when its value, read as an integer, is the programmable pipeline's number.</summary>
    internal static bool AsksForPipeline(LWJsonObject? value) => value?.Raw switch
    {
        long number => number == Programmable,
        int number => number == Programmable,
        double number => number == Programmable,
        string text => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            && number == Programmable,
        _ => false,
    };

    public override void Handle(SubApp subApp)
    {
        if (!AsksForPipeline(subApp.LaunchArgs.Options?.GetValueOrDefault(OptionKey)))
        {
            Log.Info("当前为内置渲染管线");
            return;
        }

        var resources = Res.GetManager(ManagerName);
        if (KeyOf<PerlanRenderPipelineGlobalSettings>(resources, GlobalSettingsAsset) is { } key)
        {
            // Loaded while the loading screen is the active scene, the settings must not go when that scene does: they stay
            // until the sub-app has gone.
            var settings = resources.Load<PerlanRenderPipelineGlobalSettings>(key, Res.ReleasePolicy.Manual);
            TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings,
                PerlanRenderPipeline>.UpdateGraphicsSettings(
                settings.Result);
            subApp.AddStageHandler(new Step(SubAppStageValue.Destroyed, _ => resources.Unload(settings)));
        }

        TarnelShaders.Find(PerlanRenderPipelineAsset.LitShader);
        subApp.AddStageHandler(new Step(SubAppStageValue.StartSceneLoading, _ =>
        {
            // The catalog knows an asset by its own class alone, which may be any pipeline's.
            var key = KeyOf<RenderPipelineAsset>(resources, PipelineAsset) ?? PipelineAsset + SourceSuffix;
            Graphics.PipelineAsset = resources.Load<RenderPipelineAsset>(key).Result;
            Log.Info($"当前为可编程渲染渲染管线 : {Programmable}");
        }));
    }

    /// <summary>
    /// An authored asset's source keeps the ".json" of its file name in its key; null when neither key is there.
    /// </summary>
    private static string? KeyOf<T>(Res.IResourceManager resources, string key) =>
        resources.HasAsset<T>(key) ? key
        : resources.HasAsset<T>(key + SourceSuffix) ? key + SourceSuffix
        : null;

    /// <summary>A later step of one sub-app's start or unload.</summary>
    private sealed class Step(SubAppStageValue stage, Action<SubApp> action) : StageHandler(stage)
    {
        public override void Handle(SubApp subApp) => action(subApp);
    }
}
