namespace Lumwick.Orvu;

/// <summary>The grammar of a route: "lumwick://module/action", then optionally "?" and JSON without any URL escaping.</summary>
public static class Route
{
    public const string Scheme = "lumwick://";

    /// <summary>The host class that takes routes.</summary>
    public const string HostClass = "com.lumwick.lwmodule.system.jni.PlatformSystem";

    /// <summary>The static method of <see cref="HostClass"/> that takes a route and returns the reply.</summary>
    public const string HostMethod = "openProtocol";

    public static string WithScheme(string route) => route.StartsWith(Scheme, StringComparison.Ordinal) ? route : Scheme + route;

    public static string WithArgument(string route, object? argument) =>
        argument is null ? route : $"{route}?{LWJson.Serialize(argument)}";

    /// <summary>The route without its argument.</summary>
    public static string Bare(string route) => route.IndexOf('?') is >= 0 and var end ? route[..end] : route;
}
