namespace App.Main;

/// <summary>Draws with the sub-app's own render pipeline when its launch options ask for that.</summary>
public sealed class SetupRenderPipelineHandler() : StageHandler(SubAppStageValue.StartDomainLoading)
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

        var resources = Res.GetManager("RenderPipeline");
        Graphics.PipelineAsset = resources.Load<RenderPipelineAsset>(PipelineAsset).Result;
        Log.Info($"当前为可编程渲染渲染管线 : {Programmable}");
    }
}
