using ScriptRuntime;
using ScriptRuntime.Kelpmoor;

namespace Story;

/// <summary>
/// Launches a story's big interactive as a sub-scene: through the launcher of the sub-app's code when it has one, else through
/// the built-in one, which drives the switch animation's four phases in order, activates the scene only once the third phase
/// has ended, and keeps the story's scene loaded and active.
/// </summary>
internal static class StorySubSceneLauncher
{
    public const string LauncherType = "ScriptRuntime.Kelpmoor.SSceneHelper";
    public const string LaunchMethod = "_EasyLaunchSubScene";
    public const string ResultProperty = "Result";
    public const string UnloadMethod = "Unload";

    /// <summary>The launcher type of the current sub-app's code, or none.</summary>
    public static ITypeShell? FindScriptLauncher() => SubAppSystem.CurrentSubApp?.Domain?.DomainShell?.GetType(LauncherType);

    /// <summary>Whether the current sub-app has code and that code has no type of this name; a sub-app without code has no
    /// scripts to miss.</summary>
    internal static bool IsMissingFromCode(string typeName) =>
        SubAppSystem.CurrentSubApp?.Domain?.DomainShell is { } domain && domain.GetType(typeName) is null;

    /// <summary>Launches through the sub-app's launcher, or the built-in one; gives what the launch returned.</summary>
    public static object? Launch(ITypeShell? launcher, string typeName, string sceneResKey, Scene.ISwitchSceneAnimation animation)
    {
        if (launcher is null)
            return LaunchBuiltIn(typeName, sceneResKey, animation);

        var method = ILReflectCache.GetMethod(launcher, LaunchMethod, 3)
            ?? throw new MissingMethodException(launcher.FullName, LaunchMethod);
        return launcher.Invoke(method, null, [typeName, sceneResKey, animation]);
    }

    /// <summary>Unloads the sub-scene whose handle a launch gave in its "Result"; one not yet in place is left alone.</summary>
    public static void Unload(object? launched)
    {
        if (launched?.Reflection().GetPropertyValue(ResultProperty) is not { } handle)
            return;

        if (handle is StorySubScene builtIn)
            builtIn.Unload();
        else
            handle.Reflection().Invoke(UnloadMethod);
    }

    /// <summary>
    /// Waits for what a launch gave back, when it is awaitable, and gives its failure, or none: a launch can fail after it has
    /// returned, as the built-in one does for a scene that does not load.
    /// </summary>
    public static async Task<Exception?> FailureOf(object? launched)
    {
        try
        {
            switch (launched)
            {
                case SubSceneLaunch launch:
                    await launch;
                    break;
                case Task task:
                    await task;
                    break;
            }
        }
        catch (Exception failure)
        {
            return failure;
        }

        return null;
    }

    public static SubSceneLaunch LaunchBuiltIn(string typeName, string sceneResKey, Scene.ISwitchSceneAnimation animation)
    {
        var launch = new SubSceneLaunch();
        Run(launch, typeName, sceneResKey, animation).Forget();
        return launch;
    }

    private static async Task Run(SubSceneLaunch launch, string typeName, string sceneResKey,
        Scene.ISwitchSceneAnimation animation)
    {
        Task<Res.ISceneRes>? loading = null;
        try
        {
            var subApp = SubAppSystem.CurrentSubApp
                ?? throw new InvalidOperationException("A sub-scene needs a current sub-app.");
            var story = Scenes.Active;
            await animation.CurrentToLoadingPhase();
            await animation.LoadingPhaseComplete();
            var resources = Res.GetManager(subApp.Id, subApp.Id);
            loading = resources.LoadSceneAsync(sceneResKey, activateOnLoad: false, additive: true);
            await animation.LoadingToTargetPhase();
            var scene = await loading;
            if (!scene.IsLoaded)
                throw new InvalidOperationException($"The big interactive \"{sceneResKey}\" of \"{subApp.Id}\" does not load.");

            await scene.ActivateAsync();
            if (story.IsValid)
                Scenes.Active = story;

            var script = subApp.Domain?.DomainShell is { } domain ? AddScript(domain, subApp.Id, typeName, sceneResKey) : null;
            var handle = new StorySubScene(scene.Result, script);
            launch.Complete(handle);
            await animation.TargetPhaseComplete();
        }
        catch (Exception failure)
        {
            launch.Fail(failure);
            if (!launch.IsCompletedSuccessfully && loading is not null)
                await Discard(loading);

            throw;
        }
    }

    /// <summary>Adds the sub-scene's script from the sub-app's code; a type that the code does not contain is logged, and the
    /// scene plays without it.</summary>
    private static object? AddScript(IDomainShell domain, string subAppId, string typeName, string sceneResKey)
    {
        if (domain.GetType(typeName) is not null)
            return SWorld.AddSubScene(domain, typeName);

        Log.Error($"The sub-scene \"{sceneResKey}\" of \"{subAppId}\" runs without its script: the code has no type "
            + $"\"{typeName}\".");
        return null;
    }

    /// <summary>Unloads the scene of a launch that failed before it handed the scene over, so that none is left behind.</summary>
    private static async Task Discard(Task<Res.ISceneRes> loading)
    {
        try
        {
            (await loading).Dispose();
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }
}
