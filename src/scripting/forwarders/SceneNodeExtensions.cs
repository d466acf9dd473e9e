using ScriptRuntime.Kelpmoor.SceneEvents;
using ScriptRuntime.Kelpmoor.UIProxies;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Lets a script hear a node's notifications without a component of its own. The first callback of a kind attaches a forwarder,
/// which stays. A null or destroyed node is ignored.
/// </summary>
public static partial class SceneNodeExtensions
{
    /// <summary>Removes the callbacks of all the node's forwarders, without firing any.</summary>
    public static void UnHandleAllSceneEvents(this SceneNode? node) =>
        node.IfAlive()?.GetComponents<SceneEventHandler>().ForEach(static forwarder => forwarder.UnHandleAll());

    public static void HandleUIEvents(this SceneNode? node, params UIEventHandleData[] dataList) =>
        UIEventHandleManager.RegisterHandlers(node, dataList);

    public static void HandleUIEvent(this SceneNode? node, UIEventHandleData data) =>
        UIEventHandleManager.RegisterHandler(node, data);

    public static void UnHandleUIEvents(this SceneNode? node, params UIEventHandleData[] dataList) =>
        UIEventHandleManager.UnRegisterHandlers(node, dataList);

    public static void UnHandleUIEvent(this SceneNode? node, UIEventHandleData data) =>
        UIEventHandleManager.UnRegisterHandler(node, data);

    /// <summary>Another spelling of <see cref="UnHandleUpdateEvent"/>.</summary>
    public static void UnHandUpdateEvent(this SceneNode? node, Action? callback) => node.UnHandleUpdateEvent(callback);

    private static T? Attach<T>(SceneNode? node)
        where T : SceneEventHandler => node.IfAlive()?.GetOrAddComponent<T>();

    private static T? Find<T>(SceneNode? node)
        where T : SceneEventHandler => node.IfAlive()?.GetComponent<T>();
}
