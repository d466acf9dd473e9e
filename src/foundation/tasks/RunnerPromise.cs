using System.Runtime.CompilerServices;

namespace Lumwick.Zorv;

/// <summary>Builds a routine bound to a controller. Its task stays pending when the routine is cancelled or abandoned.</summary>
public abstract class RunnerPromiseBase<T>(TaskRunnerController controller)
{
    private IAsyncStateMachine? _machine;

    private protected TaskRunnerController Controller => controller;

    private protected TaskCompletionSource<T> Source { get; } = new();

    public void Start<TStateMachine>(ref TStateMachine stateMachine)
        where TStateMachine : IAsyncStateMachine => controller.Step(_machine ??= stateMachine);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine => controller.StepAfter(ref awaiter, _machine ??= stateMachine);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine => controller.UnsafeStepAfter(ref awaiter, _machine ??= stateMachine);

    public void SafeMoveNext() => controller.Step(_machine);

    public void UnsafeMoveNext() => controller.Step(_machine);

    public void SetStateMachine(IAsyncStateMachine stateMachine) => _machine = stateMachine;

    private protected void Complete(T result)
    {
        if (!controller.Disposed)
            Source.SetResult(result);
    }
}

/// <summary>Builds a controlled routine without a result.</summary>
public sealed class RunnerPromise(TaskRunnerController controller) : RunnerPromiseBase<bool>(controller)
{
    public Task Task => Source.Task;

    public void SetResult() => Complete(true);

    public void SetException(Exception exception)
    {
        EngineLog.Info($"!!!!!!!!!!!!!{exception}");
        if (!Controller.Disposed && exception is not OperationCanceledException)
            Source.SetException(exception);
    }
}

/// <summary>Builds a controlled routine with a result.</summary>
public sealed class RunnerPromise<T>(TaskRunnerController controller) : RunnerPromiseBase<T>(controller)
{
    public Task<T> Task => Source.Task;

    public void SetResult(T result) => Complete(result);

    public void SetException(Exception exception)
    {
        if (Controller.IsFailure(exception))
            Source.SetException(exception);
    }
}
