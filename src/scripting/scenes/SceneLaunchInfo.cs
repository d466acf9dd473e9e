namespace ScriptRuntime.Kelpmoor;

/// <summary>A scene's resource key, and the script scene that runs it.</summary>
public sealed record SceneLaunchInfo(string SceneName, Type TargetType)
{
    private const StringComparison AnyCase = StringComparison.OrdinalIgnoreCase;

    /// <summary>Whether the key is the end of the scene's path, or its file name with or without the extension.</summary>
    internal bool Matches(string scenePath) =>
        scenePath.EndsWith(SceneName, AnyCase)
        || Bare(scenePath[(scenePath.LastIndexOf('/') + 1)..]).Equals(Bare(SceneName), AnyCase);

    private static string Bare(string name) => name.Replace(AuthoredDocument.SceneExtension, "", AnyCase);
}

/// <summary>A domain registered one scene key twice. The message is the key.</summary>
public sealed class LaunchingInfoAlreadyExistsException(string targetSceneName) : Exception(targetSceneName);
