using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source for one property of whatever another handle holds at that moment. It needs no initialisation.</summary>
internal sealed class TargetPropertyRefType<TTarget, T>(
    VariableReferenceBase? holder, Func<TTarget, T> get, Action<TTarget, T> set) : RefTypeBase<T>, IReferenceType<T>
    where TTarget : Component
    where T : struct
{
    private bool _lossReported;

    public bool IsReadOnly => false;

    public bool ReadOnlyChangable => false;

    public bool IsValid => true;

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    public override T GetValue() => FindTarget() is { } target ? get(target) : default;

    public override bool SetValue(T val)
    {
        if (FindTarget() is not { } target)
            return false;

        set(target, val);
        return true;
    }

    /// <summary>A missing target is an error once, not at every step of the motion that runs on without it.</summary>
    private TTarget? FindTarget()
    {
        var target = holder?.RawValue.IfAlive() as TTarget;
        var justLost = target is null && !_lossReported;
        _lossReported = target is null;
        return justLost
            ? throw new VariableInvalidException($"The field \"{holder?.Name}\" holds no {typeof(TTarget).Name}.")
            : target;
    }
}

/// <summary>Makes handles over a <see cref="TargetPropertyRefType{TTarget, T}"/>.</summary>
internal static class PropertyOf<TTarget>
    where TTarget : Component
{
    public static Vector2Ref Vector2(VariableReferenceBase? holder, Func<TTarget, Vector2> get, Action<TTarget, Vector2> set) =>
        new(new TargetPropertyRefType<TTarget, Vector2>(holder, get, set));

    public static Vector3Ref Vector3(VariableReferenceBase? holder, Func<TTarget, Vector3> get, Action<TTarget, Vector3> set) =>
        new(new TargetPropertyRefType<TTarget, Vector3>(holder, get, set));

    public static QuaternionRef Rotation(
        VariableReferenceBase? holder, Func<TTarget, Quaternion> get, Action<TTarget, Quaternion> set) =>
        new(new TargetPropertyRefType<TTarget, Quaternion>(holder, get, set));
}
