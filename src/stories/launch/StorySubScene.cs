namespace Story;

/// <summary>
/// A big interactive loaded beside the story: its scene, and the script scene of its type when the code has one.
/// </summary>
internal sealed class StorySubScene
{
    internal StorySubScene(SceneHandle scene, object? script) => (Scene, Script) = (scene, script);

    public SceneHandle Scene { get; }

    /// <summary>The script scene made for the interactive's type, or none.</summary>
    public object? Script { get; }

    public bool IsUnloaded { get; private set; }

    public void Unload()
    {
        if (IsUnloaded)
            return;

        IsUnloaded = true;
        if (Script is not null)
            ScriptRuntime.Kelpmoor.SWorld.UnloadSubScene(Script);

        Scenes.UnloadAsync(Scene);
    }
}
