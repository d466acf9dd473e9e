namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// A script scene inside the current one. It ends when it is unloaded, and at the latest just before that scene.
/// </summary>
public abstract class SSubScene : SScene
{
    // The scene world sets this by name.
    #pragma warning disable IDE1006 // Authored data, stored records and sub-app code bind these names as they stand.
    private static SScene? __currentScene__ = null;
    #pragma warning restore IDE1006

    /// <summary>The sub-scene that was added last, while it lives.</summary>
    public static SScene? Current => __currentScene__ is { Destroyed: false } scene ? scene : null;

    public static T Add<T>()
        where T : SSubScene, new() => (T)SWorld.AddSubScene(TPKMTunnel.Domain, typeof(T).FullName!);

    public void Unload() => SWorld.UnloadSubScene(this);
}
