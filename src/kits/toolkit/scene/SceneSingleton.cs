namespace Main;

/// <summary>
/// The base of components of which one instance is reached through <see cref="Instance"/>: found in the loaded scenes or made
/// on a node of its own, and kept across scene loads.
/// </summary>
public abstract class SceneSingleton<T> : SceneBehaviour
    where T : SceneSingleton<T>
{
    private static T? _instance;

    static SceneSingleton() => Engine.Stopped += () => _instance = null;

    public static T Instance
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;

            _instance = FindActive();
            if (_instance is not null)
                return _instance;

            // The new component's creation stores it.
            var made = new SceneNode($"[{typeof(T).FullName}]").AddComponent<T>();
            return _instance ?? made;
        }
    }

    /// <summary>A hook for subclasses; the base never calls it.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>
    /// The first instance becomes the one; every instance survives scene loads, and a second one is left alone.
    /// </summary>
    protected override void OnCreated()
    {
        if (!_instance.IsAlive())
            _instance = (T)this;

        Node.KeepAcrossScenes();
    }

    private static T? FindActive()
    {
        foreach (var found in Scenes.FindComponents<T>())
        {
            if (found.IsActiveAndEnabled)
                return found;
        }

        return null;
    }
}
