namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays an authoring tool's requests to draw gizmos. The app itself sends none.</summary>
public sealed class SceneEventOnDrawGizmos : SceneEventHandler
{
    public SimpleEvent OnDrawGizmosEvent => field ??= NewEvent();

    public SimpleEvent OnDrawGizmosSelectedEvent => field ??= NewEvent();

    public void OnDrawGizmos() => OnDrawGizmosEvent.Trigger();

    public void OnDrawGizmosSelected() => OnDrawGizmosSelectedEvent.Trigger();
}

/// <summary>Relays the passes of a tool's immediate-mode interface. The app itself has none.</summary>
public sealed class SceneEventOnGUI : SceneEventHandler
{
    public SimpleEvent OnGUIEvent => field ??= NewEvent();

    public void OnGUI() => OnGUIEvent.Trigger();
}
