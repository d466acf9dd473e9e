namespace App.Main;

/// <summary>
/// Draws with the sub-app's own render pipeline when its launch options ask for that. It waits until the sub-app's code has
/// loaded, since the pipeline asset may be of one of the sub-app's own classes.
/// </summary>
public sealed class SetupRenderPipelineHandler() : StageHandler(SubAppStageValue.StartSceneLoading)
{
    private const string OptionKey = "render_pipeline";
    private const int Programmable = 1;
    private const string PipelineAsset = "_com/pipeline/defaultrenderpipeline.asset";

    public override void Handle(SubApp subApp)
    {
        if (subApp.LaunchArgs.Options?.GetValueOrDefault(OptionKey)?.AsString() != $"{Programmable}")
        {
            Log.Info("当前为内置渲染管线");
            return;
        }

        // The asset's source is an authored file, whose key keeps the ".json" of its name.
        var resources = Res.GetManager("RenderPipeline");
        var key = resources.HasAsset<RenderPipelineAsset>(PipelineAsset) ? PipelineAsset : PipelineAsset + ".json";
        Graphics.PipelineAsset = resources.Load<RenderPipelineAsset>(key).Result;
        Log.Info($"当前为可编程渲染渲染管线 : {Programmable}");
    }
}
