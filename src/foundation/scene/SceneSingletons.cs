namespace Lumwick.Zorv;

/// <summary>The base of components of which one instance may exist.</summary>
public abstract class LegitSingletonBase<T> : SceneBehaviour
    where T : LegitSingletonBase<T>
{
    /// <summary>The live instance, or null.</summary>
    protected static T? Current
    {
        get => field.IfAlive();
        private set;
    }

    /// <summary>Whether a refused second instance has its whole node destroyed.</summary>
    protected virtual bool DestroyWhenMultiple => true;

    /// <summary>Whether a second instance replaces the first instead of being refused.</summary>
    protected virtual bool OverrideWhenMultiple => false;

    /// <summary>Runs once this component has become the instance.</summary>
    protected virtual void OnAwake()
    {
    }

    protected virtual void OnDestroying()
    {
    }

    protected sealed override void OnCreated()
    {
        if (Current is { } existing && !TryReplace(existing))
            return;

        Current = (T)this;
        OnAwake();
    }

    protected sealed override void OnDestroyed()
    {
        OnDestroying();
        if (Current == this)
            Current = null;
    }

    private bool TryReplace(T existing)
    {
        if (OverrideWhenMultiple)
        {
            EngineLog.Info($"A new instance is replacing the old one: {GetType().FullName}", this);
            existing.Node.Destroy();
            return true;
        }

        EngineLog.Error($"There's already an instance of Singleton \"{GetType().FullName}\" present!", this);
        if (DestroyWhenMultiple)
            Node.Destroy();

        return false;
    }
}

/// <summary>A single instance that a scene provides; it is never created on demand.</summary>
public abstract class SceneSingleton<T> : LegitSingletonBase<T>
    where T : SceneSingleton<T>
{
    public static T? Ins => Current;
}

/// <summary>A single instance that is created, on a node of its own, when it is first asked for.</summary>
public abstract class LazySceneSingleton<T> : LegitSingletonBase<T>
    where T : LazySceneSingleton<T>
{
    /// <summary>Null only while the engine is not running.</summary>
    public static T? Ins
    {
        get
        {
            if (Engine.IsRunning)
                return Current ?? new SceneNode($"{typeof(T).Name}(LazySceneSingleton)").AddComponent<T>();

            EngineLog.Error("请勿在Editor模式下尝试访问LazySceneSingleton!");
            return null;
        }
    }
}
