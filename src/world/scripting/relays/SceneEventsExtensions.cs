/*
 * Lets code that is not a component listen to a node's engine events without handling the relay
 * components itself. Each Handle method goes through Attach, which adds the matching relay when
 * the node lacks it, and then adds the callback to one of its events. Each UnHandle method goes
 * through Find, which only looks, and removes one callback. Relays are shared by all callers for a
 * node, and UnHandleAllSceneEvents reaches them through their common base type, so it also drops
 * callbacks that other code added.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Adds and removes plain callbacks for a node's engine events. A node that is missing or destroyed is ignored.
/// </summary>
public static class SceneEventsExtensions
{
    /// <summary>
    /// For a node that is gone Attach gives null and the rest of the chain is skipped, so the
    /// caller gets no sign that nothing was registered.
    /// </summary>
    public static void HandleUpdateEvent(this SceneNode? node, Action callback) =>
        Attach<SceneEventUpdate>(node)?.UpdateEvent.AddListener(callback);

    /// <summary>
    /// Removing from a node without this relay does nothing. Pass the delegate that was added, so
    /// keep a lambda in a variable: writing it out a second time does not give the same delegate.
    /// </summary>
    public static void UnHandleUpdateEvent(this SceneNode? node, Action callback) =>
        Find<SceneEventUpdate>(node)?.UpdateEvent.RemoveListener(callback);

    /// <summary>
    /// Each kind of tick has its own relay type, so a node gets components only for the ticks that
    /// were asked for.
    /// </summary>
    public static void HandleFixedTickEvent(this SceneNode? node, Action callback) =>
        Attach<SceneEventFixedTick>(node)?.FixedTickEvent.AddListener(callback);

    public static void UnHandleFixedTickEvent(this SceneNode? node, Action callback) =>
        Find<SceneEventFixedTick>(node)?.FixedTickEvent.RemoveListener(callback);

    public static void HandleLateTickEvent(this SceneNode? node, Action callback) =>
        Attach<SceneEventLateTick>(node)?.LateTickEvent.AddListener(callback);

    public static void UnHandleLateTickEvent(this SceneNode? node, Action callback) =>
        Find<SceneEventLateTick>(node)?.LateTickEvent.RemoveListener(callback);

    /// <summary>
    /// Enable and disable share one relay, so handling both adds one component. The callback is
    /// added after Attach returns, so an enable event raised while the relay is being added does
    /// not reach it.
    /// </summary>
    public static void HandleOnEnableEvent(this SceneNode? node, Action callback) =>
        Attach<SceneEventOnEnableDisable>(node)?.OnEnableEvent.AddListener(callback);

    public static void UnHandleOnEnableEvent(this SceneNode? node, Action callback) =>
        Find<SceneEventOnEnableDisable>(node)?.OnEnableEvent.RemoveListener(callback);

    public static void HandleOnDisableEvent(this SceneNode? node, Action callback) =>
        Attach<SceneEventOnEnableDisable>(node)?.OnDisableEvent.AddListener(callback);

    /// <summary>
    /// Takes off a disable listener alone. Enable listeners on the shared relay stay.
    /// </summary>
    public static void UnHandleOnDisableEvent(this SceneNode? node, Action callback) =>
        Find<SceneEventOnEnableDisable>(node)?.OnDisableEvent.RemoveListener(callback);

    /// <summary>
    /// Pause and resume have no separate methods, as enable and disable do, so the callback must
    /// branch on its argument.
    /// </summary>
    public static void HandleApplicationPauseEvent(this SceneNode? node, Action<bool> callback) =>
        Attach<SceneEventOnPause>(node)?.OnPauseEvent.AddListener(callback);

    public static void UnHandleApplicationPauseEvent(this SceneNode? node, Action<bool> callback) =>
        Find<SceneEventOnPause>(node)?.OnPauseEvent.RemoveListener(callback);

    /// <summary>
    /// Enter, stay and exit of 3D contacts live on one relay, so handling a second of them reuses
    /// the component that the first one added.
    /// </summary>
    public static void HandleOnContactEnterEvent(this SceneNode? node, Action<Contact> callback) =>
        Attach<SceneEventPhysicsContact>(node)?.OnContactEnterEvent.AddListener(callback);

    public static void UnHandleOnContactEnterEvent(this SceneNode? node, Action<Contact> callback) =>
        Find<SceneEventPhysicsContact>(node)?.OnContactEnterEvent.RemoveListener(callback);

    public static void HandleOnContactStayEvent(this SceneNode? node, Action<Contact> callback) =>
        Attach<SceneEventPhysicsContact>(node)?.OnContactStayEvent.AddListener(callback);

    public static void UnHandleOnContactStayEvent(this SceneNode? node, Action<Contact> callback) =>
        Find<SceneEventPhysicsContact>(node)?.OnContactStayEvent.RemoveListener(callback);

    public static void HandleOnContactExitEvent(this SceneNode? node, Action<Contact> callback) =>
        Attach<SceneEventPhysicsContact>(node)?.OnContactExitEvent.AddListener(callback);

    public static void UnHandleOnContactExitEvent(this SceneNode? node, Action<Contact> callback) =>
        Find<SceneEventPhysicsContact>(node)?.OnContactExitEvent.RemoveListener(callback);

    /// <summary>
    /// 2D contacts have a relay type of their own, with another payload and listener interface.
    /// Handling 3D contacts on a node does not cover them.
    /// </summary>
    public static void HandleOnContactEnter2D(this SceneNode? node, Action<Contact2D> callback) =>
        Attach<SceneEventPhysicsContact2D>(node)?.OnContactEnter2DEvent.AddListener(callback);

    public static void UnHandleOnContactEnter2D(this SceneNode? node, Action<Contact2D> callback) =>
        Find<SceneEventPhysicsContact2D>(node)?.OnContactEnter2DEvent.RemoveListener(callback);

    public static void HandleOnContactStay2D(this SceneNode? node, Action<Contact2D> callback) =>
        Attach<SceneEventPhysicsContact2D>(node)?.OnContactStay2DEvent.AddListener(callback);

    public static void UnHandleOnContactStay2D(this SceneNode? node, Action<Contact2D> callback) =>
        Find<SceneEventPhysicsContact2D>(node)?.OnContactStay2DEvent.RemoveListener(callback);

    public static void HandleOnContactExit2D(this SceneNode? node, Action<Contact2D> callback) =>
        Attach<SceneEventPhysicsContact2D>(node)?.OnContactExit2DEvent.AddListener(callback);

    public static void UnHandleOnContactExit2D(this SceneNode? node, Action<Contact2D> callback) =>
        Find<SceneEventPhysicsContact2D>(node)?.OnContactExit2DEvent.RemoveListener(callback);

    /// <summary>
    /// Goes to the volume relay, so it is independent of any contact listeners on the same node.
    /// </summary>
    public static void HandleOnVolumeEnterEvent(this SceneNode? node, Action<Collider> callback) =>
        Attach<SceneEventPhysicsVolume>(node)?.OnVolumeEnterEvent.AddListener(callback);

    public static void UnHandleOnVolumeEnterEvent(this SceneNode? node, Action<Collider> callback) =>
        Find<SceneEventPhysicsVolume>(node)?.OnVolumeEnterEvent.RemoveListener(callback);

    public static void HandleOnVolumeStayEvent(this SceneNode? node, Action<Collider> callback) =>
        Attach<SceneEventPhysicsVolume>(node)?.OnVolumeStayEvent.AddListener(callback);

    public static void UnHandleOnVolumeStayEvent(this SceneNode? node, Action<Collider> callback) =>
        Find<SceneEventPhysicsVolume>(node)?.OnVolumeStayEvent.RemoveListener(callback);

    public static void HandleOnVolumeExitEvent(this SceneNode? node, Action<Collider> callback) =>
        Attach<SceneEventPhysicsVolume>(node)?.OnVolumeExitEvent.AddListener(callback);

    /// <summary>
    /// Even when the last listener goes, the relay stays attached, and a later Handle call finds it
    /// again.
    /// </summary>
    public static void UnHandleOnVolumeExitEvent(this SceneNode? node, Action<Collider> callback) =>
        Find<SceneEventPhysicsVolume>(node)?.OnVolumeExitEvent.RemoveListener(callback);

    /// <summary>
    /// Needs the 2D volume relay, so a node handled for both 3D and 2D volumes carries two
    /// components.
    /// </summary>
    public static void HandleOnVolumeEnter2D(this SceneNode? node, Action<Collider2D> callback) =>
        Attach<SceneEventPhysicsVolume2D>(node)?.OnVolumeEnter2DEvent.AddListener(callback);

    public static void UnHandleOnVolumeEnter2D(this SceneNode? node, Action<Collider2D> callback) =>
        Find<SceneEventPhysicsVolume2D>(node)?.OnVolumeEnter2DEvent.RemoveListener(callback);

    public static void HandleOnVolumeStay2D(this SceneNode? node, Action<Collider2D> callback) =>
        Attach<SceneEventPhysicsVolume2D>(node)?.OnVolumeStay2DEvent.AddListener(callback);

    public static void UnHandleOnVolumeStay2D(this SceneNode? node, Action<Collider2D> callback) =>
        Find<SceneEventPhysicsVolume2D>(node)?.OnVolumeStay2DEvent.RemoveListener(callback);

    public static void HandleOnVolumeExit2D(this SceneNode? node, Action<Collider2D> callback) =>
        Attach<SceneEventPhysicsVolume2D>(node)?.OnVolumeExit2DEvent.AddListener(callback);

    public static void UnHandleOnVolumeExit2D(this SceneNode? node, Action<Collider2D> callback) =>
        Find<SceneEventPhysicsVolume2D>(node)?.OnVolumeExit2DEvent.RemoveListener(callback);

    /// <summary>Silences every relay of the node. They stay attached.</summary>
    public static void UnHandleAllSceneEvents(this SceneNode? node) =>
        node.IfAlive()?.GetComponents<SceneEventHandler>().ForEach(relay => relay.UnHandleAll());

    /// <summary>
    /// Reusing a present relay is what gathers the listeners of different callers on the same
    /// events. IfAlive comes first because the null-conditional operator tests only the reference,
    /// which is not null for a destroyed node.
    /// </summary>
    private static T? Attach<T>(SceneNode? node) where T : SceneEventHandler => node.IfAlive()?.GetOrAddComponent<T>();

    /// <summary>
    /// Adds nothing, unlike Attach, so that removing a listener cannot leave a new, idle relay on
    /// the node.
    /// </summary>
    private static T? Find<T>(SceneNode? node) where T : SceneEventHandler => node.IfAlive()?.GetComponent<T>();
}
