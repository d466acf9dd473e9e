using Tarnel.Rendering;

namespace App.Main;

/// <summary>
/// Draws with the sub-app's own render pipeline when its launch options ask for that, with the pipeline's global settings
/// beside it. It waits until the sub-app's code has loaded, since the pipeline asset may be of one of the sub-app's own classes.
/// </summary>
public sealed class SetupRenderPipelineHandler() : StageHandler(SubAppStageValue.StartSceneLoading)
{
    private const string OptionKey = "render_pipeline";
    private const int Programmable = 1;
    private const string PipelineAsset = "_com/pipeline/defaultrenderpipeline.asset";
    private const string GlobalSettingsAsset = "_com/pipeline/defaultrenderpipelineglobalsettings.asset";

    public override void Handle(SubApp subApp)
    {
        if (subApp.LaunchArgs.Options?.GetValueOrDefault(OptionKey)?.AsString() != $"{Programmable}")
        {
            Log.Info("当前为内置渲染管线");
            return;
        }

        var resources = Res.GetManager("RenderPipeline");
        var pipeline = resources.Load<RenderPipelineAsset>(KeyOf<RenderPipelineAsset>(resources, PipelineAsset)).Result;
        Graphics.PipelineAsset = pipeline;

        // Only the app's own pipeline has global settings of its own; the framework's pipelines take theirs in their context.
        if (pipeline is PerlanRenderPipelineAsset)
        {
            var settings = resources.Load<PerlanRenderPipelineGlobalSettings>(
                KeyOf<PerlanRenderPipelineGlobalSettings>(resources, GlobalSettingsAsset)).Result;
            TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(settings);
        }

        Log.Info($"当前为可编程渲染渲染管线 : {Programmable}");
    }

    /// <summary>An authored asset's source keeps the ".json" of its file name in its key.</summary>
    private static string KeyOf<T>(Res.IResourceManager resources, string key) =>
        resources.HasAsset<T>(key) ? key : key + ".json";
}
