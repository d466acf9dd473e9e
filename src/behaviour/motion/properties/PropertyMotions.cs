using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a value of its own, loaded from a target's property at the begin and stored there after every step.</summary>
public abstract class IN_PropertyMotionBase<TTarget, TMotion, TRef, TVal> : IN_ConvMotionBase<TMotion, TRef, TVal>
    where TTarget : class
    where TMotion : IN_MotionBase<TRef, TVal>, new()
    where TRef : VariableReferenceBase<TVal>
    where TVal : struct
{
    protected readonly TRef _result = (TRef)VRef.Basic.CreateInstance(default(TVal));

    /// <summary>Whatever the authored field holds now, which may be gone or of another kind.</summary>
    protected abstract object? Target { get; }

    protected virtual MissingTarget WhenMissing => MissingTarget.Fail;

    protected abstract TVal Load(TTarget target);

    protected abstract void Store(TTarget target, TVal value);

    protected sealed override TRef GetResultRef() => _result;

    protected override void BeforeBegin()
    {
        if (Target.IfAlive() is TTarget target)
            _result.Value = Load(target);
    }

    protected override void DoGoto(float normalizedTime)
    {
        base.DoGoto(normalizedTime);
        if (_failed)
            return;

        if (Target.IfAlive() is TTarget target)
            Store(target, _result.Value);
        else if (WhenMissing == MissingTarget.Fail)
            FailUnexpectedly();
        else if (WhenMissing == MissingTarget.Error)
            throw new NullReferenceException($"{this.GetDisplayName()} has no {typeof(TTarget).Name}.");
    }
}

/// <summary>What a property motion does at a step that finds no suitable target.</summary>
public enum MissingTarget
{
    /// <summary>It writes nothing and runs on.</summary>
    Ignore,
    Fail,
    Error,
}

/// <inheritdoc/>
public abstract class IN_FloatPropertyMotion<TTarget> : IN_PropertyMotionBase<TTarget, IN_MotionFloat, FloatRef, float>
    where TTarget : class;

/// <inheritdoc/>
public abstract class IN_ColorPropertyMotion<TTarget> : IN_PropertyMotionBase<TTarget, IN_MotionColor, ColorRef, Color>
    where TTarget : class;

/// <summary>Eases one axis of a vector property, and leaves the others to whoever else sets them.</summary>
public abstract class IN_AxisPropertyMotion<TTarget> : IN_FloatPropertyMotion<TTarget>
    where TTarget : class
{
    public enum Axis
    {
        X,
        Y,
        Z,
    }

    public enum Axis2D
    {
        X,
        Y,
    }

    /// <summary>Null for an authored number that names no axis: the property is then left as it is.</summary>
    protected abstract int? AxisIndex { get; }

    protected static int? IndexOf(Axis axis) => axis is >= Axis.X and <= Axis.Z ? (int)axis : null;

    protected static int? IndexOf(Axis2D axis) => axis is Axis2D.X or Axis2D.Y ? (int)axis : null;

    protected abstract Vector3 LoadVector(TTarget target);

    protected abstract void StoreVector(TTarget target, Vector3 value);

    protected override float Load(TTarget target) => AxisIndex is { } index ? LoadVector(target)[index] : _result.Value;

    protected override void Store(TTarget target, float value)
    {
        if (AxisIndex is not { } index)
            return;

        var vector = LoadVector(target);
        vector[index] = value;
        StoreVector(target, vector);
    }
}

/// <summary>Takes a colour property through a gradient.</summary>
public abstract class IN_GradientPropertyMotion : IN_ConvMotionGradient
{
    public GradientRef? gradient;

    private readonly ColorRef _result = VRef.Basic.Color(Color.Clear);

    /// <summary>Does nothing without a suitable target.</summary>
    protected abstract void Store(Color color);

    protected sealed override GradientRef? GetGradientRef() => gradient;

    protected sealed override ColorRef GetResultRef() => _result;

    protected override void DoGoto(float normalizedTime)
    {
        base.DoGoto(normalizedTime);
        if (!_failed)
            Store(_result.Value);
    }
}
