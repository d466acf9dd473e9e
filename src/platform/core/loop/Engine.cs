using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>The life of the application. A host starts it, feeds it frames and stops it, all on one thread.</summary>
public static class Engine
{
    private static Thread? _mainThread;
    private static SynchronizationContext? _outerContext;
    private static bool _inFrame;

    /// <summary>The first load-time hook, raised by <see cref="Boot"/>.</summary>
    public static event Action? BeforeFirstScene;

    /// <summary>The second load-time hook, raised by <see cref="Boot"/>.</summary>
    public static event Action? AfterFirstScene;

    /// <summary>Raised with true when the application goes to the background, and with false when it returns.</summary>
    public static event Action<bool>? Paused;

    public static event Action<bool>? FocusChanged;

    /// <summary>Raised while the scenes still stand.</summary>
    public static event Action? Quitting;

    /// <summary>Raised last of all. Classes with static state clear it here, so that the engine can start again.</summary>
    public static event Action? Stopped;

    /// <summary>Raised by <see cref="ReleaseCode"/>, for classes whose static events a sub-app can listen to.</summary>
    public static event Action<AssemblyLoadContext>? ReleasingCode;

    public static bool IsRunning => _mainThread is not null;

    /// <summary>The listeners on the engine's static events and those of its scenes, screen, log and frame phases.</summary>
    /// <remarks>
    /// These are what <see cref="ReleaseCode"/> prunes; a figure that grows with every sub-app left shows a leak.
    /// </remarks>
    public static int ListenerCount =>
        BeforeFirstScene.Count() + AfterFirstScene.Count() + Paused.Count() + FocusChanged.Count() + Quitting.Count()
        + Stopped.Count() + ReleasingCode.Count() + FrameLoop.HookCount + Scenes.ListenerCount + Screen.ListenerCount
        + EngineLog.ListenerCount;

    public static bool IsMainThread => Thread.CurrentThread == _mainThread;

    public static bool IsPaused { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>True from the quit callbacks until the engine has stopped.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>The host stops the engine after the frame in which this turns true.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Runs an action on the frame thread, early in a later frame. Any thread may call this.</summary>
    public static void Post(Action action) => MainThreadContext.Instance.Post(static state => ((Action)state!)(), action);

    /// <summary>Makes the calling thread the frame thread.</summary>
    public static void Start(TimeProvider clock)
    {
        if (IsRunning)
            throw new InvalidOperationException("The engine is already running.");

        _mainThread = Thread.CurrentThread;
        _outerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        (IsPaused, HasFocus, QuitRequested) = (false, true, false);
        Time.Restart(clock);
    }

    /// <summary>Loads the application's first scene between the two load-time hooks.</summary>
    public static void Boot(SceneSource firstScene)
    {
        BeforeFirstScene.Raise();
        Scenes.Load(firstScene);
        AfterFirstScene.Raise();
    }

    /// <summary>Runs one frame, <paramref name="delta"/> real seconds after the last.</summary>
    public static void RunFrame(double delta)
    {
        if (!IsMainThread || _inFrame)
            throw new InvalidOperationException("Frames run one at a time, on the thread that started the engine.");

        _inFrame = true;
        try
        {
            FrameLoop.RunFrame(delta);
        }
        finally
        {
            _inFrame = false;
        }
    }

    public static void SetPaused(bool paused)
    {
        if (paused == IsPaused)
            return;

        IsPaused = paused;
        BehaviourPasses.Broadcast(paused, static (behaviour, value) => behaviour.RaisePause(value));
        Paused.Raise(paused);
    }

    public static void SetFocus(bool focused)
    {
        if (focused == HasFocus)
            return;

        HasFocus = focused;
        BehaviourPasses.Broadcast(focused, static (behaviour, value) => behaviour.RaiseFocus(value));
        FocusChanged.Raise(focused);
    }

    /// <summary>Drops the hooks and listeners of code that is being unloaded, which would run on and keep it in memory.</summary>
    public static void ReleaseCode(AssemblyLoadContext code)
    {
        ReleasingCode.Raise(code);
        (BeforeFirstScene, AfterFirstScene) = (BeforeFirstScene.Without(code), AfterFirstScene.Without(code));
        (Paused, FocusChanged) = (Paused.Without(code), FocusChanged.Without(code));
        (Quitting, Stopped, ReleasingCode) = (Quitting.Without(code), Stopped.Without(code), ReleasingCode.Without(code));
        FrameLoop.ReleaseHooks(code);
        Scenes.ReleaseListeners(code);
        Screen.ReleaseListeners(code);
        EngineLog.ReleaseListeners(code);
    }

    /// <summary>Raises quit, tears the scenes down and gives the thread back.</summary>
    public static void Stop()
    {
        if (!IsRunning || IsQuitting)
            return;

        IsQuitting = true;
        BehaviourPasses.Broadcast(true, static (behaviour, _) => behaviour.RaiseQuit());
        Quitting.Raise();

        Scenes.Clear();
        DeferredDestroys.Clear();
        BehaviourPasses.Prune();
        Routine.Prune();
        Stopped.Raise();

        MainThreadContext.Abandon();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
        (_mainThread, _outerContext) = (null, null);
        IsQuitting = false;
    }
}
