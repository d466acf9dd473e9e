namespace Lumwick.Orvu.Product;

/// <summary>What the host must know to reach the app with a message.</summary>
public static class NativeMessageHandlerConsts
{
    /// <summary>The scene node to which the host sends its messages.</summary>
    public const string SCENE_NODE_NAME = "NativePluginEventHandler";
}

/// <summary>Names the host message that a method handles.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HandleNativeMessageAttribute(string messageName) : Attribute
{
    public string MessageName { get; } = messageName;
}

/// <summary>Puts up the node that receives the host's messages.</summary>
public static class NativeMessageHandlerCtrl
{
    private const string StartupStage = "25";

    static NativeMessageHandlerCtrl() => Engine.Stopped += () => (Started, DispatcherType) = (false, null);

    /// <summary>The component that forwards the messages. It belongs to the app, which names it here before start-up.</summary>
    public static Type? DispatcherType { get; set; }

    public static bool Started { get; private set; }

    public static void Startup()
    {
        if (Started)
            return;

        if (DispatcherType is null)
        {
            Log.Warning("NativeMessageHandler NotFound");
            return;
        }

        var node = SceneNode.Find(NativeMessageHandlerConsts.SCENE_NODE_NAME);
        if (node is null)
        {
            node = new SceneNode(NativeMessageHandlerConsts.SCENE_NODE_NAME);
            node.KeepAcrossScenes();
        }

        Log.Info("NativeMessageHandler Initialized");
        node.AddComponent(DispatcherType);
        Analytics.Nerith.Event("ORVU_STARTUP", StartupStage);
        Started = true;
    }
}
