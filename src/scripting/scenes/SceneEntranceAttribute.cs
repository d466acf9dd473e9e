namespace ScriptRuntime.Kelpmoor;

/// <summary>Names a scene that this script scene runs. The script kit registers it with the launcher.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class SceneEntranceAttribute(string sceneName) : Attribute
{
    public string SceneName => sceneName;

    /// <summary>For script code to read; the launcher matches names by its own rules.</summary>
    public bool MatchFullPath { get; set; }
}
