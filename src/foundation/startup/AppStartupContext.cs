using System.Runtime.CompilerServices;

namespace Lumwick.Orvu;

/// <summary>
/// Tells the app when start-up is over. It can be awaited, or yielded from a routine through <see cref="Yield"/>.
/// </summary>
public sealed class AppStartupContext(AppStartupster? startupster) : INotifyCompletion
{
    private Action? _continuations;

    /// <summary>All start-up steps have run.</summary>
    public bool HalfwayFinished { get; private set; }

    /// <summary>The launch has been performed.</summary>
    public bool IsCompleted { get; private set; }

    public void HalfwayFinish() => HalfwayFinished = true;

    /// <summary>Launches, then resumes whatever awaits this context, including what began to await during the launch.</summary>
    public void Complete()
    {
        if (startupster is null)
            throw new NullReferenceException("This start-up context has no sequencer to launch.");

        startupster.Launch();
        startupster = null;
        IsCompleted = true;
        Interlocked.Exchange(ref _continuations, null).Raise();
    }

    public AppStartupContext GetAwaiter() => this;

    public AppStartupContext GetResult() => this;

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted)
            continuation();
        else
            _continuations += continuation;
    }

    public Yielder Yield() => new(this);

    /// <summary>Holds a routine until the context completes.</summary>
    public sealed class Yielder(AppStartupContext context) : IPolledWait
    {
        public bool KeepWaiting => !context.IsCompleted;
    }
}
