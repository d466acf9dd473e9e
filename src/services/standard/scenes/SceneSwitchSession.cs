using static JQV.Scene;

namespace JQV.Impl.Switching;

/// <summary>One switch: to the loading scene and on to the target, with the animation and the middlewares in between.</summary>
/// <remarks>No step is guarded. A failure leaves the session in the state that it had reached.</remarks>
public sealed class SceneSwitchSession(string targetScene, LoadFrom loadFrom, Tag tag) : SceneSwitchSessionBase(targetScene, tag)
{
    private const string LoadingScene = "__Loading__";

    private LoadFrom _loadFrom = loadFrom;
    private ISwitchSceneAnimation? _anim;
    private ISceneLoader? _loader;
    private Task? _ending;
    private bool _preparing;
    private bool _endSignalSent;
    private bool _targetSceneLoaded;

    public override void SetAnimation(ISwitchSceneAnimation? animation) => _anim = animation;

    public override void SetSceneLoader(ISceneLoader loader) => _loader = loader;

    public override Task Begin() => BeginTask(SceneLoadMode.Single);

    public override Task<Res.ISceneRes?> BeginAdditive() => BeginTask(SceneLoadMode.Additive);

    public override void Redirect(string sceneName, LoadFrom loadFrom, Tag tag)
    {
        if (_targetSceneLoaded)
            throw new NotSupportedException("重定向时机太晚，目标场景已经加载完毕。");

        (TargetScene, _loadFrom, Tag) = (sceneName, loadFrom, tag);
    }

    /// <summary>Leaves the loading picture: now, or as soon as the target is loaded.</summary>
    public override Task End()
    {
        Log.Info("SceneSwitch.End");
        if (State is not (SwitchSessionState.Ready or SwitchSessionState.Started))
            return EndOnce();

        _endSignalSent = true;
        return Task.CompletedTask;
    }

    /// <summary>Closes the animation of a session that has not ended, without running the Complete middlewares.</summary>
    public override void Dispose()
    {
        Log.Info("SceneSwitch.Dispose");
        if (State == SwitchSessionState.Ended)
            return;

        _anim?.TargetPhaseComplete().Forget();
        State = SwitchSessionState.Ended;
    }

    private async Task<Res.ISceneRes?> BeginTask(SceneLoadMode mode)
    {
        await Prepare();
        State = SwitchSessionState.Started;
        LoadSceneMode = mode;

        await (_anim?.CurrentToLoadingPhase() ?? Task.CompletedTask);
        await InvokeMiddlewares(MiddlewareProcessPhase.BeforeUnloadPrevious);
        if (mode == SceneLoadMode.Single)
        {
            await Scenes.LoadAsync(BuiltInResources.Scene(LoadingScene));
            await Task.Yield();
        }

        await InvokeMiddlewares(MiddlewareProcessPhase.AfterUnloadPrevious);
        await (_anim?.LoadingPhaseComplete() ?? Task.CompletedTask);
        await InvokeMiddlewares(MiddlewareProcessPhase.BeforeLoadTarget);
        var scene = await LoadTargetScene();

        Log.Info($"LoadTargetSceneComplete,{_endSignalSent},{LeaveLoadingMode}");
        State = SwitchSessionState.SceneLoaded;
        if (LeaveLoadingMode == LeaveLoadingMode.AfterSceneLoaded || _endSignalSent)
            await EndOnce();

        return scene;
    }

    /// <summary>The session is still Ready in its first phase, so the facade may replace it by another meanwhile.</summary>
    private async Task Prepare()
    {
        if (State != SwitchSessionState.Ready || _preparing)
            throw new SwitchSceneAlreadyStartedException();

        _preparing = true;
        try
        {
            await InvokeMiddlewares(MiddlewareProcessPhase.PrepareUnloadPrevious);
        }
        finally
        {
            _preparing = false;
        }

        if (State == SwitchSessionState.Ended)
            throw new OperationCanceledException($"The switch to {TargetScene} was replaced before it had started.");
    }

    private async Task<Res.ISceneRes?> LoadTargetScene()
    {
        var loader = _loader ?? throw new InvalidOperationException($"The switch to {TargetScene} has no scene loader.");
        var activator = await loader.Load(TargetScene, _loadFrom, LoadSceneMode)
            ?? throw new InvalidOperationException($"The scene {TargetScene} could not be loaded.");
        _targetSceneLoaded = true;

        await (_anim?.LoadingToTargetPhase() ?? Task.CompletedTask);
        if (activator.IsAsyncOperation)
            await activator.ActivateAsync();
        else
            activator.Activate();

        if (LoadSceneMode == SceneLoadMode.Single)
            SetCurrentSceneTag(TargetScene, _loadFrom, Tag);
        else if (activator.SceneRes is { } added)
            Scenes.Active = added.Result;

        await InvokeMiddlewares(MiddlewareProcessPhase.AfterLoadTarget);
        return activator.SceneRes;
    }

    /// <summary>The state stays SceneLoaded while the animation closes; a second end in that time joins the first.</summary>
    private Task EndOnce() =>
        State == SwitchSessionState.SceneLoaded && _ending is { IsCompleted: false } ? _ending : _ending = DoEnd();

    private async Task DoEnd()
    {
        Log.Info("SceneSwitch.DoEnd");
        if (State != SwitchSessionState.SceneLoaded)
        {
            LogError($"当前State：{State},不能结束场景切换!");
            return;
        }

        await (_anim?.TargetPhaseComplete() ?? Task.CompletedTask);
        State = SwitchSessionState.Ended;
        await InvokeMiddlewares(MiddlewareProcessPhase.Complete);
        Log.Info("SceneSwitch.DoEnd.Complete");
    }
}
