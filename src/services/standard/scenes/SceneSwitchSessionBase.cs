using System.Collections;
using static JQV.Scene;

namespace JQV.Impl.Switching;

/// <summary>What all sessions share: their target, their state and their middlewares.</summary>
public abstract class SceneSwitchSessionBase(string targetScene, Tag tag) : ISwitchSession
{
    private readonly List<ISwitchSceneMiddleware> _middlewares = [];

    public string TargetScene { get; protected set; } = targetScene;

    public Tag Tag { get; protected set; } = tag;

    /// <summary>For middlewares and animations to read; the session itself does not wait for it.</summary>
    public float MinLoadingSceneStayTime { get; set; }

    public LeaveLoadingMode LeaveLoadingMode { get; set; }

    /// <summary>For animations to read as the session ends.</summary>
    public bool LeaveLoadingAtOnce { get; set; }

    public SceneLoadMode LoadSceneMode { get; protected set; }

    public SwitchSessionState State { get; protected set; }

    public abstract void SetAnimation(ISwitchSceneAnimation? animation);

    public abstract void SetSceneLoader(ISceneLoader loader);

    public abstract Task Begin();

    public abstract void Redirect(string sceneName, LoadFrom loadFrom, Tag tag);

    public abstract Task<Res.ISceneRes?> BeginAdditive();

    public abstract Task End();

    public abstract void Dispose();

    public void AddMiddlewares(IEnumerable<ISwitchSceneMiddleware> middlewares)
    {
        foreach (var middleware in middlewares)
            AddMiddleware(middleware);
    }

    public void AddMiddleware(ISwitchSceneMiddleware middleware)
    {
        ArgumentNullException.ThrowIfNull(middleware);
        if (!_middlewares.Contains(middleware))
            _middlewares.Add(middleware);
    }

    public void RemoveMiddleware(Type type, bool exactMatch = false)
    {
        if (!type.IsAssignableTo(typeof(ISwitchSceneMiddleware)))
            throw new InvalidOperationException($"类型{type}必须实现接口{typeof(ISwitchSceneMiddleware).FullName}");

        _middlewares.RemoveAll(middleware => middleware.IsOfType(type, exactMatch));
    }

    public void RemoveMiddleware<T>(bool exactMatch = false) => RemoveMiddleware(typeof(T), exactMatch);

    public void AddBeforeProcess(Action process) => AddBeforeProcess(_ => process?.Invoke());

    public void AddBeforeProcess(Func<Task> process) => AddBeforeProcess(_ => process?.Invoke() ?? Task.CompletedTask);

    public void AddBeforeProcess(Action<ISwitchSession> process) =>
        AddMiddleware(new ActionMiddleware(process, MiddlewareProcessPhase.BeforeLoadTarget));

    public void AddBeforeProcess(Func<ISwitchSession, Task> process) =>
        AddMiddleware(new AsyncActionMiddleware(process, MiddlewareProcessPhase.BeforeLoadTarget));

    public void AddAfterProcess(Action process) => AddAfterProcess(_ => process?.Invoke());

    public void AddAfterProcess(Func<Task> process) => AddAfterProcess(_ => process?.Invoke() ?? Task.CompletedTask);

    public void AddAfterProcess(Action<ISwitchSession> process) =>
        AddMiddleware(new ActionMiddleware(process, MiddlewareProcessPhase.AfterLoadTarget));

    public void AddAfterProcess(Func<ISwitchSession, Task> process) =>
        AddMiddleware(new AsyncActionMiddleware(process, MiddlewareProcessPhase.AfterLoadTarget));

    public void AddCompleteCallback(Action callback) =>
        AddMiddleware(new ActionMiddleware(callback, MiddlewareProcessPhase.Complete));

    protected virtual void LogError(string text) => Log.Error(text);

    /// <summary>Runs a phase's middlewares one at a time, the synchronous ones first. They may add and remove others.</summary>
    protected async Task InvokeMiddlewares(MiddlewareProcessPhase phase)
    {
        Log.Info($"invoking middleware: {phase}");
        var done = new HashSet<ISwitchSceneMiddleware>();
        while ((Next(isAsync: false) ?? Next(isAsync: true)) is { } middleware)
        {
            done.Add(middleware);
            if (middleware.IsAsyncProcess)
                await middleware.ProcessAsync(this);
            else
                middleware.Process(this);
        }

        Log.Info($"invoke middleware complete: {phase}");

        ISwitchSceneMiddleware? Next(bool isAsync) => _middlewares.Find(
            candidate => candidate.ProcessPhase == phase && candidate.IsAsyncProcess == isAsync && !done.Contains(candidate));
    }

    /// <summary>Runs processes of any of the four forms, one after another.</summary>
    protected async Task InvokeCollection(IEnumerable collection)
    {
        foreach (var item in collection)
        {
            switch (item)
            {
                case Action process:
                    process();
                    break;
                case Action<ISwitchSession> process:
                    process(this);
                    break;
                case Func<Task> process:
                    await process();
                    break;
                case Func<ISwitchSession, Task> process:
                    await process(this);
                    break;
                case not null:
                    LogError($"{item} 在场景切换中不被支持");
                    break;
            }
        }
    }
}
