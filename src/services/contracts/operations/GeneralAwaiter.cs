using System.Runtime.CompilerServices;

namespace JQV;

/// <summary>Awaits an operation. The awaiting code resumes on the thread that completes it.</summary>
public readonly struct GeneralAwaiter(IYieldableAndAwaitable? operation) : ICriticalNotifyCompletion
{
    public bool IsCompleted => operation?.IsDone ?? true;

    public void OnCompleted(Action? continuation)
    {
        if (operation is null || operation.IsDone)
        {
            continuation?.Invoke();
            return;
        }

        // A worker may finish the operation between the test and the subscription, so look again, but resume only once.
        void Resume() => Interlocked.Exchange(ref continuation, null)?.Invoke();

        operation.Complete += Resume;
        if (operation.IsDone)
            Resume();
    }

    public void UnsafeOnCompleted(Action? continuation) => OnCompleted(continuation);

    public object? GetResult()
    {
        if (operation is not IYieldableAndAwaitableVoidResult withoutResult)
            return (operation as IYieldableAndAwaitableResult)?.GetResult();

        withoutResult.GetResult();
        return null;
    }
}
