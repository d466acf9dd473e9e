using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Launches, switches and unloads sub-apps. For the main thread only.</summary>
/// <remarks>Its first use joins it to the scene service, so that script scenes follow every switch.</remarks>
public static class SubAppSystem
{
    /// <summary>What the current sub-app hears on its caster before a switch into another one unloads its scenes.</summary>
    public const string MESSAGE_PREPARE_UNLOAD = "SubAppSystem.PrepareUnload";

    private static State? _state;

    static SubAppSystem() => Engine.Stopped += () => _state = null;

    public static ISubAppLoader SubAppLoader
    {
        get => Live.Loader ?? throw new NullReferenceException("请提前设置好SubAppLoader");
        set => Live.Loader = value;
    }

    public static ISubAppResPreloader? SubAppResPreloader
    {
        get => Live.Preloader;
        set => Live.Preloader = value;
    }

    public static ISubAppCastingHandler? SubAppCastingHandler
    {
        get => Live.CastingHandler;
        set => Live.CastingHandler = value;
    }

    public static ISubAppManager? Manager
    {
        get => Live.Manager;
        set => Live.Manager = value;
    }

    public static SubApp? CurrentSubApp => Live.Current;

    /// <summary>Whether the main sub-app is the one that runs.</summary>
    public static bool IsRootSubApp => IsCurrentValid() && CurrentSubApp.Id == SubAppMan.DefaultSubAppId;

    /// <summary>Those created and not yet unloaded, oldest first.</summary>
    public static IReadOnlyList<SubApp> LoadedSubApps => Live.Loaded;

    /// <summary>The handlers that every sub-app copies when it is created.</summary>
    public static IReadOnlyList<ISubAppStageHandler> StageHandlers => Live.StageHandlers;

    private static State Live => _state ?? Start();

    public static void AddGlobalStageHandler(ISubAppStageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!Live.StageHandlers.Contains(handler))
            Live.StageHandlers.Add(handler);
    }

    public static void RemoveGlobalStageHandler(ISubAppStageHandler? handler) => Live.StageHandlers.Remove(handler!);

    public static SubApp? GetSubApp(string subAppId) => Live.Loaded.Find(subApp => subApp.Id == subAppId);

    [MemberNotNullWhen(true, nameof(CurrentSubApp))]
    public static bool IsCurrentValid() => IsSubAppValid(CurrentSubApp);

    public static bool IsSubAppValid([NotNullWhen(true)] SubApp? subApp) => subApp is { State: < SubApp.StateValue.Unloaded };

    /// <summary>Creates a sub-app without starting it; null when the loader cannot.</summary>
    public static SubApp? CreateSubApp(string subAppId, SubAppLaunchMode launchMode = SubAppLaunchMode.Single)
    {
        var subApp = SubAppLoader.LoadApp(subAppId, launchMode);
        if (subApp is not null)
            Live.Loaded.Add(subApp);

        return subApp;
    }

    /// <summary>Creates and starts a sub-app in the background. An error is logged.</summary>
    /// <param name="entryIndex">The entry to start at; out of range, the loader's choice stands.</param>
    public static void Launch(
        string subAppId, Scene.ISwitchSceneAnimation? animation = null, SubAppLaunchMode mode = SubAppLaunchMode.Single,
        int entryIndex = -1) =>
        LaunchAsync(subAppId, animation, mode, args => args.Entries?.ElementAtOrDefault(entryIndex)?.resKey).LogFailure();

    /// <summary>Creates a sub-app and starts it at an entry scene, in the background. An error is logged.</summary>
    public static void Launch(
        string subAppId, string? resKey, Scene.ISwitchSceneAnimation? animation = null,
        SubAppLaunchMode mode = SubAppLaunchMode.Single) =>
        LaunchAsync(subAppId, animation, mode, _ => resKey).LogFailure();

    /// <summary>Makes a loaded sub-app current, and unloads those that its launch mode excludes, newest first.</summary>
    public static async Task TrySwitch(SubApp subApp)
    {
        ArgumentNullException.ThrowIfNull(subApp);
        if (!Live.Loaded.Contains(subApp))
            throw new InvalidOperationException("当前subapp并不存在与LoadedSubApps列表当初，请排查");

        Live.Current = subApp;
        if (subApp.LaunchMode == SubAppLaunchMode.Multiple)
            return;

        foreach (var other in LoadedSubApps.Reverse().ToArray())
        {
            if (other != subApp && other.LaunchMode != SubAppLaunchMode.Multiple && IsSubAppValid(subApp))
                await UnloadAsync(other);
        }
    }

    /// <summary>After a failure the sub-app counts as unloaded, but stays listed until it is unloaded again.</summary>
    public static async Task UnloadAsync(SubApp subApp)
    {
        if (IsSubAppValid(subApp))
            await subApp.UnloadAsyncInternal();

        Live.Loaded.Remove(subApp);
        if (Live.Current == subApp)
            Live.Current = null;
    }

    /// <returns>Whether a sub-app of that id was loaded.</returns>
    public static async Task<bool> UnloadAsync(string subAppId)
    {
        if (GetSubApp(subAppId) is not { } subApp)
            return false;

        await UnloadAsync(subApp);
        return true;
    }

    /// <summary>Unloads in the background. An error is logged.</summary>
    public static void Unload(SubApp subApp) => UnloadAsync(subApp).LogFailure();

    /// <inheritdoc cref="Unload(SubApp)"/>
    /// <returns>Whether a sub-app of that id was loaded.</returns>
    public static bool Unload(string subAppId)
    {
        if (GetSubApp(subAppId) is not { } subApp)
            return false;

        Unload(subApp);
        return true;
    }

    public static ISubAppDownloadDetail? Download(string subAppId) => Manager?.Download(subAppId);

    public static bool IsInstalled(string subAppId) => Manager?.IsInstalled(subAppId) ?? false;

    public static void Delete(string subAppId) => Manager?.Delete(subAppId);

    public static Task<bool> NeedsUpdate(string subAppId) => Manager?.NeedsUpdate(subAppId) ?? Task.FromResult(false);

    /// <summary>Lets a task run with nobody awaiting it, and sends its failure to the log service.</summary>
    internal static void LogFailure(this Task task)
    {
        Watch().Forget();

        async Task Watch()
        {
            try
            {
                await task;
            }
            catch (Exception failure)
            {
                Log.Exception(failure);
            }
        }
    }

    private static State Start()
    {
        var state = _state = new();
        Scene.SetInstance(state);
        Scene.AddDefaultMiddlewares(
        [
            new TPKMSceneSwitchingMiddleware(),
            new TPKMPrepareDisposeCurrentSceneMiddleware(),
            new TPKMDisposeCurrentSceneMiddleware(),
        ]);
        return state;
    }

    private static async Task LaunchAsync(
        string subAppId, Scene.ISwitchSceneAnimation? animation, SubAppLaunchMode mode,
        Func<SubAppLaunchArgs, string?> chooseEntry)
    {
        if (CreateSubApp(subAppId, mode) is not { } subApp)
        {
            Log.Error($"不存在subAppId名为：\"{subAppId}\"的子包");
            return;
        }

        if (chooseEntry(subApp.LaunchArgs) is { Length: > 0 } resKey)
            subApp.LaunchArgs.EntryResKey = resKey;

        await subApp.StartupAsync(animation);
    }

    private sealed class State : Scene.ISubAppDirectory
    {
        public List<SubApp> Loaded { get; } = [];

        public List<ISubAppStageHandler> StageHandlers { get; } = [];

        public SubApp? Current { get; set; }

        public ISubAppLoader? Loader { get; set; }

        public ISubAppResPreloader? Preloader { get; set; }

        public ISubAppCastingHandler? CastingHandler { get; set; }

        public ISubAppManager? Manager { get; set; }

        Scene.ISubAppHandle? Scene.ISubAppDirectory.Current => Current;

        public Scene.ISubAppHandle? Create(string subAppId, string entryResKey)
        {
            var subApp = CreateSubApp(subAppId);
            subApp?.LaunchArgs.EntryResKey = entryResKey;
            return subApp;
        }
    }
}
