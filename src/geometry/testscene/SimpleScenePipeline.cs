namespace Perlan.Test;

/// <summary>Retired: the pipeline is no longer switched by scene. It only says so.</summary>
public sealed class SimpleScenePipeline : SceneBehaviour, IValidated
{
    private const string Retired = "自动管线切换不在使用，请手动切换";

    [Authored] public RenderPipelineAsset? pipelineAsset;

    void IValidated.OnValidate() => EngineLog.Error(Retired, this);

    protected override void OnEnabled() => EngineLog.Error(Retired, this);
}
