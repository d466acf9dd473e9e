using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Platform;

/// <summary>The base of nodes, components and assets. A destroyed object stays safe to hold and to use as a key.</summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;

    public virtual string Name { get; set; } = "";

    public int InstanceId { get; } = Interlocked.Increment(ref _lastInstanceId);

    public HideFlags HideFlags { get; set; }

    /// <summary>False until the object's destroy callbacks have returned.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True from the moment that destruction begins.</summary>
    internal bool IsDying { get; private protected set; }

    /// <summary>Destroys the object at the end of the frame.</summary>
    public void Destroy() => Destroy(0);

    /// <summary>Destroys the object at the end of the first frame that is <paramref name="delay"/> scaled seconds away.</summary>
    public void Destroy(float delay)
    {
        if (!IsDying)
            DeferredDestroys.Add(this, delay);
    }

    public void DestroyNow()
    {
        if (!IsDying)
            TearDown();
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Frees what the object owns. A behaviour gets this only when it got <c>OnCreated</c>.</summary>
    protected virtual void OnDestroyed()
    {
    }

    private protected virtual void TearDown()
    {
        IsDying = true;
        RaiseDestroyed();
        IsDestroyed = true;
    }

    private protected void RaiseDestroyed() => Guarded.Call(this, static self => self.OnDestroyed());
}

/// <summary>Tells a destroyed engine object from a living one.</summary>
public static class Liveness
{
    /// <summary>False for null and for a destroyed engine object; true for anything else.</summary>
    public static bool IsAlive([NotNullWhen(true)] this object? value) =>
        value is not (null or EngineObject { IsDestroyed: true });

    /// <summary>The value, or null once it is destroyed: lets <c>?.</c> and <c>??</c> see destruction.</summary>
    public static T? IfAlive<T>(this T? value) where T : class => value.IsAlive() ? value : null;
}
