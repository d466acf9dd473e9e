namespace JQV;

public static partial class Scene
{
    /// <summary>The phases run in the order written here; their numbers say nothing about it.</summary>
    public enum MiddlewareProcessPhase
    {
        PrepareUnloadPrevious = 5,
        BeforeUnloadPrevious = 0,
        AfterUnloadPrevious = 1,
        BeforeLoadTarget = 2,
        AfterLoadTarget = 3,
        Complete = 4,
    }

    /// <summary>
    /// Joins one phase of a switch. Within a phase the synchronous ones run first, each kind in order of adding.
    /// </summary>
    public interface ISwitchSceneMiddleware
    {
        MiddlewareProcessPhase ProcessPhase { get; }

        bool IsAsyncProcess { get; }

        void Process(ISwitchSession session);

        Task ProcessAsync(ISwitchSession session);
    }

    /// <summary>A middleware made of an action.</summary>
    public sealed class ActionMiddleware(Action<ISwitchSession>? action, MiddlewareProcessPhase phase) : ISwitchSceneMiddleware
    {
        public ActionMiddleware(Action? action, MiddlewareProcessPhase phase)
            : this(_ => action?.Invoke(), phase)
        {
        }

        public MiddlewareProcessPhase ProcessPhase => phase;

        public bool IsAsyncProcess => false;

        public void Process(ISwitchSession session) => action?.Invoke(session);

        public Task ProcessAsync(ISwitchSession session) => throw new NotSupportedException();
    }

    /// <summary>A middleware made of a function whose task the session awaits.</summary>
    public sealed class AsyncActionMiddleware(Func<ISwitchSession, Task>? function, MiddlewareProcessPhase phase)
        : ISwitchSceneMiddleware
    {
        public AsyncActionMiddleware(Func<Task>? function, MiddlewareProcessPhase phase)
            : this(_ => function?.Invoke() ?? Task.CompletedTask, phase)
        {
        }

        public MiddlewareProcessPhase ProcessPhase => phase;

        public bool IsAsyncProcess => true;

        public void Process(ISwitchSession session) => throw new NotSupportedException();

        public Task ProcessAsync(ISwitchSession session) => function?.Invoke(session) ?? Task.CompletedTask;
    }
}
