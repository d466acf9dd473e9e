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
    public sealed class ActionMiddleware(Action<ISwitchSession>? action, MiddlewareProcessPhase phase) : SwitchMiddleware(phase)
    {
        public ActionMiddleware(Action? action, MiddlewareProcessPhase phase)
            : this(_ => action?.Invoke(), phase)
        {
        }

        public override void Process(ISwitchSession session) => action?.Invoke(session);
    }

    /// <summary>A middleware made of a function whose task the session awaits.</summary>
    public sealed class AsyncActionMiddleware(Func<ISwitchSession, Task>? function, MiddlewareProcessPhase phase)
        : AsyncSwitchMiddleware(phase)
    {
        public AsyncActionMiddleware(Func<Task>? function, MiddlewareProcessPhase phase)
            : this(_ => function?.Invoke() ?? Task.CompletedTask, phase)
        {
        }

        public override Task ProcessAsync(ISwitchSession session) => function?.Invoke(session) ?? Task.CompletedTask;
    }
}
