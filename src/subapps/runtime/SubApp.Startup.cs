using ScriptRuntime;
using ScriptRuntime.Kelpmoor;
using Phase = JQV.Scene.MiddlewareProcessPhase;

namespace Lumwick.Orvu.SubAppSys;

public partial class SubApp
{
    private const string RedirectMethodName = "CheckRedirectEntry";

    /// <summary>Starts the sub-app, once, behind a scene switch that shows its loading view until the scene is ready.</summary>
    /// <remarks>The task may complete before that. <see cref="SubAppStageValue.Started"/> marks the real end.</remarks>
    public async Task StartupAsync(Scene.ISwitchSceneAnimation? animation = null)
    {
        if (State != StateValue.Loaded)
            return;

        State = StateValue.Starting;
        if (LaunchArgs.NoSceneSwitching)
        {
            var sceneName = Scenes.Active.Path;
            await StartupBeforeSceneLoads(sceneName);
            await StartupAfterSceneLoaded(sceneName);
        }
        else if (GetEntry(LaunchArgs.EntryResKey)?.resKey is { } resKey)
        {
            await SwitchInto(resKey, animation);
        }
        else
        {
            Log.Info($"当前subapp: {Id} 没有找到入口场景！");
        }
    }

    /// <summary>Whether a script scene says that it can be shown.</summary>
    internal static bool IsSceneReady(IObjectShell scene) =>
        scene.Type.ReflectedType.GetProperty("IsReady")?.GetValue(scene.Target) is true;

    private async Task SwitchInto(string resKey, Scene.ISwitchSceneAnimation? animation)
    {
        var session = SwitchSession = Scene.GetOrCreateSession(resKey, Scene.LoadFrom.AssetBundle, Scene.Tag.Normal, animation);
        session.LeaveLoadingMode = Scene.LeaveLoadingMode.Manual;
        session.AddMiddlewares(
        [
            new Scene.ActionMiddleware(WarnCurrentSubApp, Phase.PrepareUnloadPrevious),
            new Scene.AsyncActionMiddleware(BeforePreviousScenesUnload, Phase.BeforeUnloadPrevious),
            new Scene.AsyncActionMiddleware(() => StartupBeforeSceneLoads(session.TargetScene), Phase.BeforeLoadTarget),
            new Scene.AsyncActionMiddleware(() => StartupAfterSceneLoaded(session.TargetScene), Phase.AfterLoadTarget),
        ]);

        await TaskUtil.Update();
        try
        {
            await session.Begin();
        }
        catch
        {
            Abandon(session);
            throw;
        }
    }

    /// <summary>
    /// Frees the scene service after a failed start. The sub-app stays loaded, and its scene counts as entered, because going
    /// back restarts the previous sub-app only from a later scene of another one.
    /// </summary>
    private void Abandon(Scene.ISwitchSession session)
    {
        session.Dispose();
        SwitchSession = null;
        if (SubAppSystem.CurrentSubApp == this)
            Scene.SetCurrentSceneTag(session.TargetScene, Scene.LoadFrom.AssetBundle, session.Tag);
    }

    private static void WarnCurrentSubApp()
    {
        if (SubAppSystem.IsCurrentValid())
            SubAppSystem.CurrentSubApp.PrepareUnload();
    }

    private async Task BeforePreviousScenesUnload()
    {
        await HandleStage(SubAppStageValue.BeforeStart);
        Log.Info($"Stopping all tweens before {Id} starts");
        Tweens.KillAll();
    }

    private async Task StartupBeforeSceneLoads(string sceneName)
    {
        Log.Info($"SubApp: {Id}@{VersionInfo} {sceneName}");
        CrashReporter.SetCustomInfo("SubApp", $"{Id}@{VersionInfo}");
        SWorld.UnloadAllScenes();
        await SubAppSystem.TrySwitch(this);

        // An earlier run of the same id shared the caster, and has just killed it.
        Caster = NamedCaster();
        await HandleStage(SubAppStageValue.Starting);
        if (SubAppSystem.SubAppResPreloader is { } preloader)
            await preloader.Preload(this);

        await HandleStage(SubAppStageValue.StartDomainLoading);
        if (await ScriptEngineMaster.LoadDomainAsync(Id) is not { } code)
        {
            Log.Error($"无法通过SubAppSystem加载名为：{Id} 的程序集！");
            return;
        }

        if (_unloading is not null)
        {
            // Registered now, the domain would outlast the unload and block the next launch of this id.
            await ScriptEngineMaster.UnloadDomainAsync(code);
            return;
        }

        Domain = TPKMDomain.RegisterDomain(Id, code);
        SubAppSystem.SubAppCastingHandler?.AddListeners(Caster);
        await Domain.RunStartupAsync(new SubAppStartupOptionsLoader(LaunchArgs.Options), Caster);
        if (SwitchSession is { } session)
            await CheckRedirect(code, session);
    }

    /// <summary>Lets the code name another first scene, as its key, where to load it from and, if it likes, its tag.</summary>
    private static async Task CheckRedirect(IDomainShell code, Scene.ISwitchSession session)
    {
        var entry = code.GetType(TPKMDomain.CLASS_HOTFIX_STARTUP);
        if (entry is null || ILReflectCache.GetMethod(entry, RedirectMethodName, paramCount: 1) is not { } method)
            return;

        var answer = await RedirectFrom(entry.Invoke(method, null, [session.TargetScene]));
        if (answer is not [var key, var loadFrom, .. var rest] || (string)key == session.TargetScene)
            return;

        Log.Info($"检测到子包初始化入口重定向至：{key}");
        var tag = rest is [var given, ..] ? (Scene.Tag)given : session.Tag;
        Scene.SessionRedirect(session, (string)key, (Scene.LoadFrom)loadFrom, tag);
    }

    private static async Task<object[]?> RedirectFrom(object? result)
    {
        try
        {
            return result is Task<object[]?> pending ? await pending : (object[]?)result;
        }
        catch (OperationCanceledException cancellation)
        {
            Log.Info(cancellation);
            return null;
        }
    }

    private async Task StartupAfterSceneLoaded(string sceneName)
    {
        if (Domain is null)
        {
            await EndSwitch();
            return;
        }

        await HandleStage(SubAppStageValue.StartSceneLoading);
        var scene = TPKMSceneLauncher.TryLaunch(sceneName);
        if (scene is null)
            Log.Error($"当前子包: {Id} 程序集中没有对应场景的可执行代码: scenePath: \"{sceneName}\"");

        if (scene is null || IsSceneReady(scene))
            await EndStartupSession();
        else
            Caster.Add(TPKMBridgingMessages.SceneReady, EndStartupSessionByEvent);
    }

    private void EndStartupSessionByEvent()
    {
        Caster.Remove(TPKMBridgingMessages.SceneReady, EndStartupSessionByEvent);
        EndStartupSession().LogFailure();
    }

    private async Task EndStartupSession()
    {
        await EndSwitch();

        // It may have been unloaded while the loading view faded.
        if (_unloading is not null)
            return;

        State = StateValue.Running;
        await HandleStage(SubAppStageValue.Started);
    }

    private async Task EndSwitch()
    {
        if (SwitchSession is { State: not Scene.SwitchSessionState.Ended } session)
            await session.End();

        SwitchSession = null;
    }
}
