/*
 * Keeps track of the live script scenes and runs their assembly and disposal through SceneCalls.
 * SwitchScene warns and then disposes the sub-scenes and the current scene before it installs the
 * next one; sub-scenes and undead scenes are created from a domain by type name and kept in two
 * separate lists. A domain about to be unloaded passes through UnloadScenesOf, which ends its
 * scenes and bars it from adding more. The state is static, and Reset drops the scenes and
 * listeners when the engine stops.
 */
using System.Runtime.CompilerServices;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// Holds the script scenes: the current one, the sub-scenes that end with it, and the undead ones that outlive switches.
/// </summary>
public static class SWorld
{
    internal const string SceneTypeName = "SScene";

    private static readonly SceneList Subs = new();
    private static readonly SceneList Undead = new();
    /// <summary>
    /// Used as a set whose values mean nothing. The keys are held weakly, so an entry here doesn't
    /// keep an unloaded domain in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<IDomainShell, object?> Leaving = [];
    private static IObjectShell? _current;

    static SWorld() => Engine.Stopped += Reset;

    public static event Action? OnSceneChanged;

    public static object? CurrentScene => _current?.Target;

    public static IReadOnlyList<object> SubScenes => Subs.Targets;

    public static IReadOnlyList<object> UndeadScenes => Undead.Targets;

    public static TPKMTime? RootTime => TPKMStartup.RootTime;

    /// <summary>Disposes the sub-scenes and then the current scene, and makes the given one, if any, current.</summary>
    public static void SwitchScene(IObjectShell? scene)
    {
        Log.Info("SwitchScene 0");
        PrepareSwitchScene();
        Subs.Drain(SceneCalls.DisposeForSwitch);
        Log.Info("SwitchScene 1");
        if (_current is not null)
            SceneCalls.DisposeForSwitch(_current);

        // Cleared only after the disposal, so CurrentScene still gives the old scene while that
        // scene is being disposed.
        _current = null;
        Log.Info("SwitchScene 2");
        DropDestroyedUndead();
        Log.Info("SwitchScene 3");
        if (scene is not null)
        {
            // The old scenes are gone by now, so a scene of the wrong type leaves no current
            // scene, and the listeners of OnSceneChanged aren't told.
            if (!IsSceneType(scene.Type.Domain, scene.Type.ReflectedType))
            {
                EngineLog.Error("当前切换的场景并非SScene");
                return;
            }

            // Set before assembly, so code that runs during it already finds the new scene in
            // CurrentScene.
            _current = scene;
            SceneCalls.Assemble(scene);
        }

        Log.Info("SwitchScene 4");
        OnSceneChanged?.Invoke();
    }

    /// <summary>
    /// Warns the sub-scenes and the current scene that they are about to go. The switch itself warns them again.
    /// </summary>
    public static void PrepareSwitchScene()
    {
        Subs.ForEach(SceneCalls.PrepareDispose);
        if (_current is not null)
            SceneCalls.PrepareDispose(_current);

        DropDestroyedUndead();
    }

    /// <summary>Creates and assembles a scene that lives until it is unloaded or the world switches.</summary>
    public static object AddSubScene(IDomainShell domain, string sceneTypeName)
    {
        ArgumentNullException.ThrowIfNull(domain);
        if (string.IsNullOrEmpty(sceneTypeName))
            throw new ArgumentNullException(nameof(sceneTypeName));

        ThrowIfLeaving(domain);
        var type = domain.GetType(sceneTypeName) ?? throw new NullReferenceException(NoSuchClass(sceneTypeName));
        var scene = type.CreateInstance();
        if (!IsSceneType(domain, type.ReflectedType))
            throw new InvalidCastException("当前添加的场景并非SSubScene");

        // Listed and announced before assembly, so that the scene's own code can find it through
        // SubScenes and the static field while it is being assembled.
        Subs.Add(scene);
        AnnounceSubScene(domain, scene.Target);
        SceneCalls.Assemble(scene);
        return scene.Target;
    }

    public static void UnloadSubScene(object? subScene) => Subs.Remove(Is(subScene), SceneCalls.Dispose);

    /// <summary>Creates and assembles one more of the domain's <c>UndeadScene</c>.</summary>
    public static object InitializeUndeadScene(IDomainShell domain)
    {
        ArgumentNullException.ThrowIfNull(domain);
        ThrowIfLeaving(domain);

        var typeName = TPKMUtil.GetClassFullName("UndeadScene");
        var type = domain.GetType(typeName) ?? throw new NotSupportedException(NoSuchClass(typeName));
        var scene = type.CreateInstance();
        SceneCalls.Assemble(scene);
        // Unlike a sub-scene, it is listed only once assembled; if Assemble throws, UndeadScenes
        // never holds it.
        Undead.Add(scene);
        return scene.Target;
    }

    public static void UnloadUndeadScene(object? undeadScene) => Undead.Remove(Is(undeadScene), SceneCalls.Dispose);

    public static void UnloadAllScenes()
    {
        // Leaves the undead scenes in place apart from destroyed ones, hence the separate removal
        // after it.
        SwitchScene(null);
        Undead.Remove(_ => true, SceneCalls.Dispose);
    }

    internal static void Initialize()
    {
        Scenes.Loaded += OnSceneLoaded;
        Scenes.ActiveChanged += OnActiveSceneChanged;
        Scenes.Unloaded += OnSceneUnloaded;
    }

    /// <summary>
    /// Ends the scenes of a domain that is about to be unloaded, and refuses it new ones: after the unload they could be
    /// neither called nor freed, and would fail every switch.
    /// </summary>
    internal static void UnloadScenesOf(IDomainShell domain)
    {
        bool IsOfDomain(IObjectShell scene) => domain.Equals(scene.Domain);

        // A full switch, so sub-scenes that belong to other domains end as well, and
        // OnSceneChanged is raised.
        if (_current is not null && IsOfDomain(_current))
            SwitchScene(null);

        Subs.Remove(IsOfDomain, SceneCalls.Dispose);
        Undead.Remove(IsOfDomain, SceneCalls.Dispose);
        Leaving.AddOrUpdate(domain, null);
    }

    internal static void RemoveListeners(Predicate<Delegate> match)
    {
        // Delegates are immutable, so the loop walks the list as it was and unsubscribing inside
        // it doesn't disturb it; with no listeners it does nothing.
        foreach (var listener in Delegate.EnumerateInvocationList(OnSceneChanged))
        {
            if (match(listener))
                OnSceneChanged -= listener;
        }
    }

    /// <summary>
    /// SScene itself passes as well as types derived from it; a domain without that kit type throws
    /// instead of giving false.
    /// </summary>
    internal static bool IsSceneType(IDomainShell domain, Type type)
    {
        var sceneType = domain.GetKitType(SceneTypeName)
            ?? throw new NullReferenceException("目标ScriptRuntime热更项目没有集成TPKM.SECS");
        return type.IsAssignableTo(sceneType.ReflectedType);
    }

    private static void ThrowIfLeaving(IDomainShell domain)
    {
        if (Leaving.TryGetValue(domain, out _))
            throw new ObjectDisposedException(domain.FullName, "A domain that is being unloaded can add no scene.");
    }

    private static void AnnounceSubScene(IDomainShell domain, object subScene)
    {
        const string typeName = "SSubScene";
        const string fieldName = "__currentScene__";
        var field = ILReflectCache.GetField(domain.GetKitType(typeName), fieldName, isStatic: true)
            ?? throw new MissingFieldException(typeName, fieldName);
        field.SetValue(null, subScene);
    }

    /// <summary>
    /// Compares the script object, not its shell, and by reference, so an overridden Equals has no
    /// say.
    /// </summary>
    private static Predicate<IObjectShell> Is(object? target) => scene => ReferenceEquals(scene.Target, target);

    private static string NoSuchClass(string typeName) => $"找不到名为\"{typeName}\"的类";

    /// <summary>
    /// Passes no disposal call: these script objects are already destroyed and only their entries
    /// have to go.
    /// </summary>
    private static void DropDestroyedUndead() => Undead.Remove(scene => TPKMUtil.CheckObjectDestroyed(scene.Target));

    private static void OnSceneLoaded(SceneHandle scene, SceneLoadMode mode) =>
        Log.Info($"[SWorld] OnSceneLoaded {scene.Path} {mode}");

    private static void OnActiveSceneChanged(SceneHandle from, SceneHandle to) =>
        Log.Info($"[SWorld] OnSceneLoaded {from.Path} ==> {to.Path}");

    private static void OnSceneUnloaded(SceneHandle scene) => Log.Info($"[SWorld] OnSceneUnloaded {scene.Path}");

    /// <summary>
    /// Undoes Initialize, which must run again before scene events are logged once more; the lists
    /// are cleared without being given a disposal call.
    /// </summary>
    private static void Reset()
    {
        Scenes.Loaded -= OnSceneLoaded;
        Scenes.ActiveChanged -= OnActiveSceneChanged;
        Scenes.Unloaded -= OnSceneUnloaded;
        Subs.Clear();
        Undead.Clear();
        (_current, OnSceneChanged) = (null, null);
    }
}
