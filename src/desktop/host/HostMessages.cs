namespace Orvu.Desktop;

/// <summary>The host's messages to the app. Any thread may send one; it arrives in a later frame.</summary>
internal static class HostMessages
{
    private const string CallbackMessage = "E3D_NCI";

    public static void Send(string message, string text) =>
        NativeHost.SendMessage(NativeMessageHandlerConsts.SCENE_NODE_NAME, message, text);

    public static void Callback(string actionType, string action, string data = "") =>
        Send(CallbackMessage, LWJson.Serialize(new { action, actionType, @params = data }));
}
