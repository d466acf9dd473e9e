/*
 * Each forwarder overrides one frame hook of its base and triggers its event there; NewEvent also
 * registers that event for UnHandleAll.
 */
namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays every frame.</summary>
public sealed class SceneEventUpdate : SceneEventHandler
{
    /// <summary>
    /// Stored on first access, so callbacks and OnFrame share one event instance.
    /// </summary>
    public SimpleEvent UpdateEvent => field ??= NewEvent();

    protected override void OnFrame() => UpdateEvent.Trigger();
}

/// <summary>Relays every fixed step.</summary>
public sealed class SceneEventFixedTick : SceneEventHandler
{
    public SimpleEvent FixedTickEvent => field ??= NewEvent();

    protected override void OnFixedStep() => FixedTickEvent.Trigger();
}

/// <summary>Relays the late phase of every frame.</summary>
public sealed class SceneEventLateTick : SceneEventHandler
{
    public SimpleEvent LateTickEvent => field ??= NewEvent();

    protected override void OnLateFrame() => LateTickEvent.Trigger();
}
