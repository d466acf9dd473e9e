/*
 * Counterparts of SafeAction for callbacks with a result, again resting on Live to check the owner
 * at each call.
 */
namespace Lumwick.Zorv;

/// <summary>A function that answers the default value once its owner has ended.</summary>
public class SafeFunc<TReturn>(IDestroyable? thisObj, Func<TReturn>? func) : SafeDelegate(thisObj, func)
{
    /// <summary>
    /// The default stands for a missing callback as well as an ended owner: with int the caller
    /// gets 0 and can't tell it from a real 0. An exception from the callback itself passes
    /// through.
    /// </summary>
    public TReturn? Invoke() => Live<Func<TReturn>>() is { } live ? live() : default;
}

/// <inheritdoc cref="SafeFunc{TReturn}"/>
public class SafeFunc<T1, TReturn>(IDestroyable? thisObj, Func<T1, TReturn>? func) : SafeDelegate(thisObj, func)
{
    public TReturn? Invoke(T1 obj1) => Live<Func<T1, TReturn>>() is { } live ? live(obj1) : default;
}

/// <inheritdoc cref="SafeFunc{TReturn}"/>
public class SafeFunc<T1, T2, TReturn>(IDestroyable? thisObj, Func<T1, T2, TReturn>? func) : SafeDelegate(thisObj, func)
{
    public TReturn? Invoke(T1 obj1, T2 obj2) => Live<Func<T1, T2, TReturn>>() is { } live ? live(obj1, obj2) : default;
}

/// <inheritdoc cref="SafeFunc{TReturn}"/>
public class SafeFunc<T1, T2, T3, TReturn>(IDestroyable? thisObj, Func<T1, T2, T3, TReturn>? func) : SafeDelegate(thisObj, func)
{
    public TReturn? Invoke(T1 obj1, T2 obj2, T3 obj3) =>
        Live<Func<T1, T2, T3, TReturn>>() is { } live ? live(obj1, obj2, obj3) : default;
}
