namespace Lumwick.Orvu.SimWorld;

/// <summary>A component that turns engine callbacks of its node into events, for code that is not a component itself.</summary>
public abstract class SceneEventHandler : SceneBehaviour
{
    /// <summary>Removes every listener of every event of this relay.</summary>
    public abstract void UnHandleAll();

    protected override void OnDestroyed() => UnHandleAll();
}

/// <summary>Relays every frame.</summary>
public sealed class SceneEventUpdate : SceneEventHandler
{
    public SimpleEvent UpdateEvent { get; } = new();

    public override void UnHandleAll() => UpdateEvent.RemoveAllListeners();

    protected override void OnFrame() => UpdateEvent.Trigger();
}

/// <summary>Relays every fixed step.</summary>
public sealed class SceneEventFixedTick : SceneEventHandler
{
    public SimpleEvent FixedTickEvent { get; } = new();

    public override void UnHandleAll() => FixedTickEvent.RemoveAllListeners();

    protected override void OnFixedStep() => FixedTickEvent.Trigger();
}

/// <summary>Relays every late frame.</summary>
public sealed class SceneEventLateTick : SceneEventHandler
{
    public SimpleEvent LateTickEvent { get; } = new();

    public override void UnHandleAll() => LateTickEvent.RemoveAllListeners();

    protected override void OnLateFrame() => LateTickEvent.Trigger();
}

/// <summary>Relays that it was enabled or disabled.</summary>
public sealed class SceneEventOnEnableDisable : SceneEventHandler
{
    public SimpleEvent OnEnableEvent { get; } = new();

    public SimpleEvent OnDisableEvent { get; } = new();

    public override void UnHandleAll()
    {
        OnEnableEvent.RemoveAllListeners();
        OnDisableEvent.RemoveAllListeners();
    }

    protected override void OnEnabled() => OnEnableEvent.Trigger();

    protected override void OnDisabled() => OnDisableEvent.Trigger();
}

/// <summary>Relays that the app pauses (true) or resumes (false).</summary>
public sealed class SceneEventOnPause : SceneEventHandler
{
    public SimpleEvent<bool> OnPauseEvent { get; } = new();

    public override void UnHandleAll() => OnPauseEvent.RemoveAllListeners();

    protected override void OnPause(bool paused) => OnPauseEvent.Trigger(paused);
}
