/*
 * Typed fronts for SafeDelegate, one for each argument count, whose Invoke asks Live for the
 * callback and calls it directly. Live drops the callback once the owner is destroyed or
 * collected, and also when the owner was null from the start, so later calls do nothing.
 */
namespace Lumwick.Zorv;

/// <summary>An action that does nothing once its owner has ended.</summary>
public class SafeAction(IDestroyable? thisObj, Action? action) : SafeDelegate(thisObj, action)
{
    public void Invoke() => Live<Action>()?.Invoke();
}

/// <inheritdoc cref="SafeAction"/>
public class SafeAction<T>(IDestroyable? thisObj, Action<T>? action) : SafeDelegate(thisObj, action)
{
    public void Invoke(T obj) => Live<Action<T>>()?.Invoke(obj);
}

/// <inheritdoc cref="SafeAction"/>
public class SafeAction<T1, T2>(IDestroyable? thisObj, Action<T1, T2>? action) : SafeDelegate(thisObj, action)
{
    public void Invoke(T1 obj1, T2 obj2) => Live<Action<T1, T2>>()?.Invoke(obj1, obj2);
}

/// <inheritdoc cref="SafeAction"/>
public class SafeAction<T1, T2, T3>(IDestroyable? thisObj, Action<T1, T2, T3>? action) : SafeDelegate(thisObj, action)
{
    public void Invoke(T1 obj1, T2 obj2, T3 obj3) => Live<Action<T1, T2, T3>>()?.Invoke(obj1, obj2, obj3);
}
