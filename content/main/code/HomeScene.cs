namespace Home;

/// <summary>The home screen.</summary>
[SceneEntrance("home")]
public sealed class HomeScene : SScene;
