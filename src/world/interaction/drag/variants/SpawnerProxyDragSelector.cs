namespace Lumwick.Orvu.SimWorld;

/// <summary>Spawns the proxy from one of the source's spawning entries.</summary>
[UnionMember<IProxyDragSelector>(0)]
public class SpawnerProxyDragSelector : IProxyDragSelector
{
    [Slot(0)] public TriggerSpawnerActionConf? trigger = new();
}

/// <summary>Spawns proxies, and keeps the last unused one hidden as a spare for the next press on any source.</summary>
public class SpawnerProxyDragSelectProcessor : IProxyDragSelectProcessor
{
    // Weak, since the processor outlives the world and the sub-app that the entity came from.
    private readonly WeakReference<SWEntity?> _lastUnusedEnt = new(null);

    private SWEntity? Spare
    {
        get => _lastUnusedEnt.TryGetTarget(out var spare) && spare.IsLive() ? spare : null;
        set
        {
            StopWatchingSpare();
            _lastUnusedEnt.SetTarget(value);
        }
    }

    public SWEntity? GetProxy(IProxyDragSelector selector, SWEntity ent)
    {
        StopWatchingSpare();
        return Spare ??= SpawnHidden(selector, ent);
    }

    public void BeginDrag(SWEntity proxy) => proxy.Node.SetActive(true);

    public void AcceptDrag(SWEntity proxy)
    {
        Spare = null;
        proxy.GetController<EntityPersistenceController>()?.Paused = false;
    }

    /// <summary>Hides the proxy once it has glided back.</summary>
    public void ResetDrag(SWEntity proxy)
    {
        Spare = proxy;
        if (proxy.EntityData?.CurrentState == EntityStates.Drag)
            proxy.ProbeStateTransitions(proxy, ProxyStateChange);
        else
            DoneReset();
    }

    private static SWEntity? SpawnHidden(IProxyDragSelector selector, SWEntity source)
    {
        if (selector is not SpawnerProxyDragSelector { trigger: var trigger })
            throw new NotSupportedException(selector.GetType().FullName);

        if (source.GetController<EntitySpawningController>() is not { } spawner)
        {
            SimWorldMan.Logger.Error(source, $"entity : {source}不包含EntitySpawningConf,无法使用{nameof(SpawnerProxyDragSelector)}");
            return null;
        }

        var proxy = trigger is { random: true }
            ? spawner.TrySpawnRandom(disablePersistence: false)
            : spawner.TrySpawn(trigger?.specifyName, disablePersistence: true);
        proxy?.Node.SetActive(false);
        return proxy;
    }

    private void ProxyStateChange(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        if (signal.IsOutState(EntityStates.Drag))
            DoneReset();
    }

    private void DoneReset()
    {
        StopWatchingSpare();
        Spare?.Node.SetActive(false);
    }

    private void StopWatchingSpare() => SignalBus.UnProbe<EntityStateTransitionSignal>(ProxyStateChange);
}
