namespace JQV;

/// <summary>The three ways to wait for an operation: await it, yield it from a routine, or be called back.</summary>
public static class IYieldableAndAwaitableExtensions
{
    public static GeneralAwaiter GetAwaiter(this IYieldableAndAwaitable? operation) => new(operation);

    public static GeneralYielder Yield(this IYieldableAndAwaitable operation) => new(operation);

    /// <summary>Calls back when the operation is done, at once if it already is, unless the callback's owner is gone.</summary>
    public static void AddCompleteCallback<T>(this T operation, SafeAction<T> callback)
        where T : IYieldableAndAwaitable =>
        operation.GetAwaiter().OnCompleted(() => callback.Invoke(operation));

    public static void AddCompleteCallback<T>(this T operation, IDestroyable owner, Action<T> callback)
        where T : IYieldableAndAwaitable =>
        operation.AddCompleteCallback(new SafeAction<T>(owner, callback));
}
