namespace Pipeline;

/// <summary>The one scene of the sample: everything in it is authored, so its code only opens it.</summary>
[SceneEntrance("pipeline")]
public sealed class PipelineScene : SScene;
