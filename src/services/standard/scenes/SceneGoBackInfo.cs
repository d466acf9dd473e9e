namespace JQV.Impl.Switching;

/// <summary>One visited scene.</summary>
public sealed class SceneGoBackInfo(string sceneName, Scene.Tag tag, Scene.LoadFrom loadFrom, string? subAppId)
    : Scene.IGoBackInfo
{
    public string SceneName => sceneName;

    public Scene.LoadFrom LoadFrom => loadFrom;

    public Scene.Tag Tag { get; set; } = tag;

    /// <summary>The sub-app that ran when the scene was entered; null for a built-in scene.</summary>
    public string? SubAppId => subAppId;

    public override string ToString() => $"{SceneName}, {Tag}, {SubAppId ?? "null"}, {LoadFrom}";
}
