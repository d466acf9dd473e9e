namespace Lumwick.Platform;

/// <summary>The native side of the application. Calls block the frame thread.</summary>
public interface INativeHost
{
    /// <summary>
    /// Calls a static method, or reads a static field, of a host class.
    /// An unknown one raises <see cref="MissingMemberException"/>.
    /// </summary>
    object? CallStatic(string className, string method, params ReadOnlySpan<object?> arguments);
}

/// <summary>An object that lives on the native side.</summary>
public interface INativeObject
{
    object? Call(string method, params ReadOnlySpan<object?> arguments);
}

/// <summary>The port to the native host: calls go out at once, messages come back in a later frame.</summary>
public static class NativeHost
{
    static NativeHost() => Engine.Stopped += () => Current = null;

    public static INativeHost? Current { get; set; }

    public static object? CallStatic(string className, string method, params ReadOnlySpan<object?> arguments) =>
        (Current ?? throw new InvalidOperationException($"There is no native host to call {className}.{method} on."))
            .CallStatic(className, method, arguments);

    /// <summary>Delivers a named message to the behaviours of a node, in a later frame. Any thread may call this.</summary>
    public static void SendMessage(string nodeName, string method, string argument) => Engine.Post(() =>
    {
        if (SceneNode.Find(nodeName)?.Send(method, argument) is not true)
            EngineLog.Warning($"No behaviour of a node \"{nodeName}\" takes the host's message \"{method}\".");
    });
}
