namespace App.Main;

/// <summary>Chooses a render pipeline by the device's performance level. An unset one means the default renderer.</summary>
public class PipelineSetter : SceneBehaviour
{
    public RenderPipelineAsset? poor;
    public RenderPipelineAsset? average;
    public RenderPipelineAsset? good;

    public void SetPipeline() => Graphics.PipelineAsset = Sys.Perf.Overall switch
    {
        Sys.PerfLevel.Good => good,
        Sys.PerfLevel.Average => average,
        _ => poor,
    };

    protected override void OnEnabled() => SetPipeline();
}
