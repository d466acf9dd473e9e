namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays its own start, which comes once: a callback added after that never runs.</summary>
public sealed class SceneEventStart : SceneEventHandler
{
    public SimpleEvent StartEvent => field ??= NewEvent();

    protected override void OnStart() => StartEvent.Trigger();
}

/// <summary>Relays its node's becoming active and inactive.</summary>
public sealed class SceneEventOnEnableDisable : SceneEventHandler
{
    public SimpleEvent OnEnableEvent => field ??= NewEvent();

    public SimpleEvent OnDisableEvent => field ??= NewEvent();

    protected override void OnEnabled() => OnEnableEvent.Trigger();

    protected override void OnDisabled() => OnDisableEvent.Trigger();
}

/// <summary>Relays the app's pausing, with true, and its resuming, with false.</summary>
public sealed class SceneEventOnPause : SceneEventHandler
{
    public SimpleEvent1 OnPauseEvent => field ??= NewEventWithArgument();

    protected override void OnPause(bool paused) => OnPauseEvent.Trigger(paused);
}

/// <summary>Relays its own destruction.</summary>
public sealed class SceneEventOnDestroy : SceneEventHandler
{
    public SimpleEvent OnDestroyEvent => field ??= NewEvent();

    protected override void OnDestroyed()
    {
        OnDestroyEvent.Trigger();
        base.OnDestroyed();
    }
}
