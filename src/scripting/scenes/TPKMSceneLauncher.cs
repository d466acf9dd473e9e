namespace ScriptRuntime.Kelpmoor;

/// <summary>Knows which script scene runs which scene, and makes it current when that scene has loaded.</summary>
public static class TPKMSceneLauncher
{
    private static readonly OrderedDictionary<IDomainShell, List<SceneLaunchInfo>> InfosByDomain = [];

    static TPKMSceneLauncher() => Engine.Stopped += InfosByDomain.Clear;

    public static void AddLaunchInfo(IDomainShell domain, string sceneResKey, Type targetType)
    {
        ArgumentNullException.ThrowIfNull(domain);
        if (string.IsNullOrWhiteSpace(sceneResKey))
            throw new ArgumentNullException(nameof(sceneResKey));

        ArgumentNullException.ThrowIfNull(targetType);
        if (!SWorld.IsSceneType(domain, targetType))
            throw new InvalidCastException($"目标类型:{targetType.FullName}并未继承于SScene, 无法添加");

        if (!InfosByDomain.TryGetValue(domain, out var infos))
            InfosByDomain[domain] = infos = [];

        if (infos.Exists(info => info.SceneName.Equals(sceneResKey, StringComparison.CurrentCultureIgnoreCase)))
            throw new LaunchingInfoAlreadyExistsException(sceneResKey);

        infos.Add(new(sceneResKey, targetType));
    }

    /// <summary>
    /// Switches to the script scene of a loaded scene, or gives null. The domain that registered last is asked first,
    /// so that a sub-app which starts beside another gets its own script for a key that both use.
    /// </summary>
    public static IObjectShell? TryLaunch(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);

        // A copy, because a scene's constructor may register more.
        foreach (var (domain, infos) in InfosByDomain.Reverse().ToArray())
        {
            if (infos.Find(info => info.Matches(sceneName)) is { } match
                && domain.CreateInstance(match.TargetType.FullName!) is { } scene)
            {
                SWorld.SwitchScene(scene);
                return scene;
            }
        }

        return null;
    }

    public static void Clear(IDomainShell domain) => InfosByDomain.Remove(domain);
}
