namespace Lumwick.Platform;

/// <summary>Calls code that is not ours: its exception is logged, and the caller goes on.</summary>
public static class Guarded
{
    public static void Call<T>(T target, Action<T> callback) => Call(target, callback, static (self, action) => action(self));

    public static void Call<T, TArgument>(T target, TArgument argument, Action<T, TArgument> callback)
    {
        try
        {
            callback(target, argument);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, target as EngineObject);
        }
    }

    /// <summary>Calls every listener, whatever the earlier ones throw.</summary>
    public static void Raise(this Action? listeners)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Call(listener, static action => action());
    }

    /// <inheritdoc cref="Raise(Action?)"/>
    public static void Raise<T>(this Action<T>? listeners, T argument)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Call(listener, argument, static (action, value) => action(value));
    }

    /// <inheritdoc cref="Raise(Action?)"/>
    public static void Raise<T1, T2>(this Action<T1, T2>? listeners, T1 first, T2 second)
    {
        foreach (var listener in Delegate.EnumerateInvocationList(listeners))
            Call(listener, (first, second), static (action, pair) => action(pair.first, pair.second));
    }

    /// <summary>Lets a task run with nobody awaiting it. Its failure is logged; its cancellation is not.</summary>
    public static void Forget(this Task task)
    {
        if (!task.IsCompletedSuccessfully)
            _ = LogFailureAsync(task);
    }

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget(this ValueTask task) => task.AsTask().Forget();

    private static async Task LogFailureAsync(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception failure)
        {
            if (failure is not OperationCanceledException)
                EngineLog.Exception(failure);
        }
    }
}
