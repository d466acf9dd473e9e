namespace Lumwick.Orvu;

/// <summary>Calls static methods of the host class. A failure is logged and raised again.</summary>
public static class NativeReflect
{
    public static void CallStatic(string method, params object?[] arguments) => CallStatic<object>(method, arguments);

    public static T? CallStatic<T>(string method, params object?[] arguments)
    {
        try
        {
            return NativeHost.CallStatic(Route.HostClass, method, arguments) is { } result ? (T)result : default;
        }
        catch (Exception failure)
        {
            EngineLog.Error($"[NativeReflect] invoke method: {method}");
            EngineLog.Exception(failure);
            throw;
        }
    }

    /// <summary>Sends a complete route and returns the reply as the host wrote it.</summary>
    public static string? OpenProtocol(string protocol) => CallStatic<string>(Route.HostMethod, protocol);
}
