namespace Lumwick.Platform;

/// <summary>
/// A component that hears when a renderer of its node comes into view of any camera, and when it leaves them all.
/// </summary>
public interface IVisibilityListener
{
    void OnBecameVisible();

    void OnBecameInvisible();
}

/// <summary>A component that hears when a camera is about to draw a renderer of its node.</summary>
public interface IWillRenderListener
{
    void OnWillRender(Camera camera);
}

/// <summary>A component that hears the steps of the camera on its node.</summary>
public interface ICameraListener
{
    void OnPreCull(Camera camera);

    void OnPreRender(Camera camera);
}

/// <summary>Delivers a notice to the components of a node that listen for it.</summary>
public static class Notices
{
    /// <summary>Calls the listeners of a node, except behaviours that are switched off. A failure is logged.</summary>
    public static void Send<TListener, TArgument>(SceneNode node, TArgument argument, Action<TListener, TArgument> notify)
        where TListener : class
    {
        if (node.GetComponent<TListener>() is null)
        {
            return;
        }

        using var lease = ListPool<TListener>.Rent(out var listeners);
        foreach (var listener in node.GetComponents(listeners))
        {
            if (listener.IsAlive() && listener is not SceneBehaviour { Enabled: false })
            {
                Guarded.Call(listener, argument, notify);
            }
        }
    }
}
