namespace JQV;

public static partial class Scene
{
    /// <summary>Where a scene comes from.</summary>
    public enum LoadFrom
    {
        /// <summary>A scene packaged with the app.</summary>
        BuiltIn,

        /// <summary>A scene of a sub-app.</summary>
        AssetBundle,
    }

    /// <summary>How far a session has come.</summary>
    public enum SwitchSessionState
    {
        Ready,
        Started,
        SceneLoaded,
        Ended,
    }

    /// <summary>When a session takes its loading picture away.</summary>
    public enum LeaveLoadingMode
    {
        AfterSceneLoaded,

        /// <summary>The loading picture stays until <see cref="ISwitchSession.End"/>.</summary>
        Manual,
    }

    /// <summary>One change of scene. An error in a middleware, the loader or the animation fails its task.</summary>
    public interface ISwitchSession : IDisposable
    {
        string TargetScene { get; }

        Tag Tag { get; }

        /// <summary>In seconds.</summary>
        float MinLoadingSceneStayTime { get; set; }

        LeaveLoadingMode LeaveLoadingMode { get; set; }

        /// <summary>
        /// Whether the loading picture goes at once when the session ends, rather than fading out: for a target that held it
        /// until its picture moves, which a fade would cover.
        /// </summary>
        bool LeaveLoadingAtOnce { get; set; }

        SceneLoadMode LoadSceneMode { get; }

        SwitchSessionState State { get; }

        void AddMiddlewares(IEnumerable<ISwitchSceneMiddleware> middlewares);

        void AddMiddleware(ISwitchSceneMiddleware middleware);

        void RemoveMiddleware(Type type, bool exactMatch = false);

        void RemoveMiddleware<T>(bool exactMatch = false);

        void SetAnimation(ISwitchSceneAnimation? animation);

        void SetSceneLoader(ISceneLoader loader);

        /// <summary>Replaces the current scene by the target.</summary>
        Task Begin();

        /// <summary>Loads the target beside the current scene.</summary>
        Task<Res.ISceneRes?> BeginAdditive();

        Task End();

        /// <summary>Adds a middleware to the phase <see cref="MiddlewareProcessPhase.BeforeLoadTarget"/>.</summary>
        void AddBeforeProcess(Action process);

        void AddBeforeProcess(Func<Task> process);

        void AddBeforeProcess(Action<ISwitchSession> process);

        void AddBeforeProcess(Func<ISwitchSession, Task> process);

        /// <summary>Adds a middleware to the phase <see cref="MiddlewareProcessPhase.AfterLoadTarget"/>.</summary>
        void AddAfterProcess(Action process);

        void AddAfterProcess(Func<Task> process);

        void AddAfterProcess(Action<ISwitchSession> process);

        void AddAfterProcess(Func<ISwitchSession, Task> process);

        /// <summary>Adds a middleware to the phase <see cref="MiddlewareProcessPhase.Complete"/>.</summary>
        void AddCompleteCallback(Action callback);
    }

    /// <summary>Makes sessions, and changes the target of those that it made.</summary>
    public interface ISwitchSessionFactory
    {
        ISwitchSession Create(string targetSceneName, LoadFrom loadFrom, Tag tag);

        void Redirect(ISwitchSession session, string targetSceneName, LoadFrom loadFrom, Tag tag);
    }

    /// <summary>Loads the target of a switch.</summary>
    public interface ISceneLoader
    {
        Task<ISceneActivator?> Load(string sceneName, LoadFrom from, SceneLoadMode loadSceneMode);
    }

    /// <summary>A scene that is loaded and waits to be shown.</summary>
    public interface ISceneActivator
    {
        Res.ISceneRes? SceneRes { get; }

        /// <summary>Which of the two activations to use.</summary>
        bool IsAsyncOperation { get; }

        void Activate();

        Task ActivateAsync();
    }

    /// <summary>The four steps of a transition, in the order in which a session awaits them.</summary>
    public interface ISwitchSceneAnimation
    {
        Task CurrentToLoadingPhase();

        Task LoadingPhaseComplete();

        Task LoadingToTargetPhase();

        Task TargetPhaseComplete();
    }

    /// <summary>A switch was asked for while another one runs.</summary>
    public sealed class SwitchSceneAlreadyStartedException : Exception;
}
