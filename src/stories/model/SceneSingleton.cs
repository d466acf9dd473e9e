namespace Story;

/// <summary>
/// The base of the story managers: one instance of each type, found among the loaded components or made on a node of its own
/// when it is first asked for.
/// </summary>
public abstract class SceneSingleton<T> : SceneBehaviour
    where T : SceneSingleton<T>
{
    private static T? _instance;

    static SceneSingleton() => Engine.Stopped += () => _instance = null;

    /// <summary>The instance; a search, and else a new bare one, when there is none.</summary>
    public static T Ins
    {
        get
        {
            if (_instance.IsAlive())
                return _instance;

            foreach (var found in Scenes.FindComponents<T>(includeInactive: true))
            {
                if (found.IsAlive() && found.Node.ActiveSelf)
                    return found;
            }

            var made = new SceneNode(typeof(T).Name).AddComponent<T>();
            return _instance ?? made;
        }
    }

    public static bool HasIns => _instance.IsAlive();

    public bool Has => HasIns;

    /// <summary>Whether the type keeps itself in the slot; those that do not are found by the search.</summary>
    protected virtual bool StoresItself => true;

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnDestroying()
    {
    }

    protected sealed override void OnCreated()
    {
        if (StoresItself)
            _instance = (T)this;

        OnAwake();
    }

    protected sealed override void OnDestroyed()
    {
        OnDestroying();
        _instance = null;
    }
}
