using System.Reflection;

/// <summary>
/// The entry of a sub-app's code. Your own start and end go into methods marked as register and unregister hooks.
/// </summary>
public static class HotfixStartup
{
    /// <summary>The name that the domain runs under: the sub-app's id.</summary>
    public static string DomainName { get; private set; } = "";

    /// <summary>The launch options. The sub-app system passes a map from text to JSON value.</summary>
    public static object? Options { get; private set; }

    /// <summary>
    /// Set this in a register hook to start in another scene than the one whose key it is given. Null keeps that one.
    /// </summary>
    public static Func<string, (string SceneKey, Scene.LoadFrom From)?>? RedirectEntry { get; set; }

    private static async Task Run(string domainName, object? options)
    {
        (DomainName, Options) = (domainName, options);
        foreach (var type in TPKMTunnel.Domain.GetTypes())
        {
            foreach (var entrance in type.GetCustomAttributes<SceneEntranceAttribute>())
                TPKMSceneLauncher.AddLaunchInfo(TPKMTunnel.Domain, entrance.SceneName, type);
        }

        foreach (var hook in DomainHooks.MarkedWith<ExecuteOnRegisterAttribute>())
            await DomainHooks.Call(hook);
    }

    private static object[]? CheckRedirectEntry(string targetScene) =>
        RedirectEntry?.Invoke(targetScene) is var (sceneKey, from) ? [sceneKey, from] : null;

    private static void Cleanup() => DomainHooks.CallEach<ExecuteOnUnRegisterAttribute>();
}
