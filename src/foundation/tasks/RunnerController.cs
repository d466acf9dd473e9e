using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Lumwick.Zorv;

/// <summary>Owns the asynchronous routines of one code assembly. Once it is disposed they stop where they are.</summary>
public class RunnerController(string assemblyName)
{
    public string AssemblyName { get; } = assemblyName;

    /// <summary>Logs a line each time it reads true, which shows routines that outlived their assembly.</summary>
    public bool Disposed
    {
        get
        {
            if (field)
                EngineLog.Info($"RunnerController for asm: {AssemblyName} is disposed");

            return field;
        }
        set;
    }

    public void SetDisposed() => Disposed = true;

    internal void Step(IAsyncStateMachine? machine)
    {
        if (!Disposed)
            machine?.MoveNext();
    }

    internal void StepAfter<TAwaiter>(ref TAwaiter awaiter, IAsyncStateMachine machine)
        where TAwaiter : INotifyCompletion
    {
        if (!Disposed)
            awaiter.OnCompleted(() => Step(machine));
    }

    internal void UnsafeStepAfter<TAwaiter>(ref TAwaiter awaiter, IAsyncStateMachine machine)
        where TAwaiter : ICriticalNotifyCompletion
    {
        if (!Disposed)
            awaiter.UnsafeOnCompleted(() => Step(machine));
    }

    /// <summary>Whether a routine's exception must be passed on. A cancellation is only logged.</summary>
    internal bool IsFailure(Exception exception)
    {
        if (Disposed)
            return false;

        if (exception is OperationCanceledException)
            EngineLog.Info(exception.ToString());

        return exception is not OperationCanceledException;
    }
}

/// <summary>The controller of routines that have a task.</summary>
public class TaskRunnerController(string assemblyName) : RunnerController(assemblyName);

/// <summary>
/// The controller, and the builder, of routines without a task. A failure is raised to the code that resumed them.
/// </summary>
public class VoidRunnerController(string assemblyName) : RunnerController(assemblyName)
{
    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => Step(stateMachine);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine => StepAfter(ref awaiter, stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine => UnsafeStepAfter(ref awaiter, stateMachine);

    public void SetException(Exception exception)
    {
        if (IsFailure(exception))
            ExceptionDispatchInfo.Throw(exception);
    }

    /// <summary>Keeps nothing: the routines share this builder, so each wait carries its own state machine.</summary>
    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }
}
