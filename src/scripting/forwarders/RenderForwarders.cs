namespace ScriptRuntime.Kelpmoor.SceneEvents;

/// <summary>Relays that its node's renderer has come into view of a camera, or left them all.</summary>
public sealed class SceneEventOnBecameVisibleInvisible : SceneEventHandler, IVisibilityListener
{
    [NotAuthored] public bool IsVisible;

    public SimpleEvent OnBecameVisibleEvent => field ??= NewEvent();

    public SimpleEvent OnBecameInvisibleEvent => field ??= NewEvent();

    void IVisibilityListener.OnBecameVisible()
    {
        IsVisible = true;
        OnBecameVisibleEvent.Trigger();
    }

    void IVisibilityListener.OnBecameInvisible()
    {
        IsVisible = false;
        OnBecameInvisibleEvent.Trigger();
    }
}

/// <summary>Relays each camera that is about to draw its node's renderer.</summary>
public sealed class SceneEventOnWillRenderObject : SceneEventHandler, IWillRenderListener
{
    public SimpleEvent OnWillRenderObjectEvent => field ??= NewEvent();

    void IWillRenderListener.OnWillRender(Camera camera) => OnWillRenderObjectEvent.Trigger();
}

/// <summary>Relays that the camera on its node is about to cull.</summary>
public sealed class SceneEventOnPreCull : SceneEventHandler, ICameraListener
{
    public SimpleEvent PreCullEvent => field ??= NewEvent();

    void ICameraListener.OnPreCull(Camera camera) => PreCullEvent.Trigger();

    void ICameraListener.OnPreRender(Camera camera)
    {
    }
}

/// <summary>Relays that the camera on its node is about to render.</summary>
public sealed class SceneEventOnPreRender : SceneEventHandler, ICameraListener
{
    public SimpleEvent PreRenderEvent => field ??= NewEvent();

    void ICameraListener.OnPreRender(Camera camera) => PreRenderEvent.Trigger();

    void ICameraListener.OnPreCull(Camera camera)
    {
    }
}
