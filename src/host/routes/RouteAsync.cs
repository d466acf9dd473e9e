using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu;

/// <summary>Sends routes whose reply nobody reads. A failure stops at the log.</summary>
public static class RouteAsync
{
    /// <summary>Like <see cref="Invoke"/>, but an empty route is passed over in silence.</summary>
    public static void Send(string? url, object? args = null)
    {
        if (!string.IsNullOrEmpty(url))
            Invoke(url, args);
    }

    /// <summary>Only checks the pairs; it sends nothing.</summary>
    public static void Send(string? url, string[]? keyValuePairs)
    {
        if (keyValuePairs is { Length: var count } && (count == 0 || count % 2 != 0))
            EngineLog.Error($"[RouteAsync] keyValuePairs is invalid, {count} % 2!= 0");
    }

    public static void Invoke(string? url, object? args = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            EngineLog.Error("[RouteAsync] url is empty");
            return;
        }

        try
        {
            OpenProtocol(Route.WithArgument(Route.WithScheme(url), args));
        }
        catch (Exception failure)
        {
            if (failure is LWJsonSerializeException)
                EngineLog.Error("[RouteAsync] 序列化json失败");

            EngineLog.Exception(failure);
        }
    }

    /// <summary>Sends a complete route.</summary>
    public static void OpenProtocol(string protocol) => NativeHost.CallStatic(Route.HostClass, Route.HostMethod, protocol);

    /// <summary>The members of an anonymous record as texts; null for any other object.</summary>
    public static Dictionary<string, string>? TryToDictionary(object? obj)
    {
        if (obj?.GetType() is not { } type || !IsAnonymous(type))
            return null;

        return type.GetProperties().ToDictionary(
            property => property.Name,
            property => Convert.ToString(property.GetValue(obj), CultureInfo.InvariantCulture) ?? "");
    }

    /// <summary>Does nothing; it stays for the sub-apps that call it.</summary>
    public static void SendDict(string? url, object? args)
    {
    }

    /// <inheritdoc cref="SendDict"/>
    public static void TryInit()
    {
    }

    /// <inheritdoc cref="SendDict"/>
    public static void Destory()
    {
    }

    private static bool IsAnonymous(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) && type.Name.Contains("AnonymousType");
}
