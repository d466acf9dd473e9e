using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Lumwick.Zorv;

/// <summary>Watches an owner without keeping it alive.</summary>
public abstract class SafeDelegateBase
{
    private WeakReference<IDestroyable>? _thisObj;

    protected SafeDelegateBase(IDestroyable? thisObj)
    {
        if (thisObj is null)
            return;

        _thisObj = new(thisObj);
        thisObj.OnDestroy?.AddListener(OnThisObjDestroyed);
    }

    /// <summary>The owner while it can still be reached, destroyed or not.</summary>
    public IDestroyable? RefObj => _thisObj is not null && _thisObj.TryGetTarget(out var owner) ? owner : null;

    protected virtual void OnThisObjDestroyed()
    {
    }

    private protected void ForgetEndedOwner()
    {
        if (RefObj.IsValid())
            return;

        _thisObj = null;
        OnThisObjDestroyed();
    }
}

/// <summary>A callback that runs only while its owner lives, and is dropped for good once it does not.</summary>
public class SafeDelegate(IDestroyable? thisObj, Delegate? del) : SafeDelegateBase(thisObj)
{
    private Delegate? _del = del;

    public void DynamicInvoke(params object?[]? args)
    {
        try
        {
            Live<Delegate>()?.DynamicInvoke(args);
        }
        catch (TargetInvocationException wrapper) when (wrapper.InnerException is { } failure)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>Whether the callback or its owner comes from that code, which then must not be kept.</summary>
    public bool IsFrom(AssemblyLoadContext code) =>
        _del.IsFrom(code) || (RefObj is { } owner && AssemblyLoadContext.GetLoadContext(owner.GetType().Assembly) == code);

    protected override void OnThisObjDestroyed() => _del = null;

    private protected TDelegate? Live<TDelegate>()
        where TDelegate : Delegate
    {
        ForgetEndedOwner();
        return (TDelegate?)_del;
    }
}
