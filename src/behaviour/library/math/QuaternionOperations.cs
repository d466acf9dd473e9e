using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Copies, normalises or inverts a rotation.</summary>
public sealed class IN_Quaternion1Operation : BasicInstruction
{
    public QuaternionRef? quat;
    public Method method;

    /// <summary>When missing, <see cref="quat"/> is changed in place.</summary>
    [Writable]
    public QuaternionRef? result;

    public enum Method
    {
        Set,
        Normalize,
        Inverse,
    }

    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Set => (result ?? quat).Write(quat.Read()),
        Method.Normalize => (result ?? quat).Write(quat.Read().Normalized),
        Method.Inverse => (result ?? quat).Write(Quaternion.Inverse(quat.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Measures two rotations against each other, or turns the first towards the second.</summary>
public sealed class IN_Quaternion2Operation : BasicInstruction
{
    public Method method;
    public QuaternionRef? a;
    public QuaternionRef? b;

    /// <summary>The largest turn of one evaluation, in degrees.</summary>
    public FloatRef? maxDeg;

    public FloatRef? result;
    public QuaternionRef? resultQuat;

    public enum Method
    {
        Angle,
        Dot,
        RotateTowards,
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        (method == Method.RotateTowards ? resultQuat : (VariableReferenceBase?)result).CheckWritable();

    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Angle => result.Write(Quaternion.Angle(a.Read(), b.Read())),
        Method.Dot => result.Write(Quaternion.Dot(a.Read(), b.Read())),
        Method.RotateTowards => resultQuat.Write(Quaternion.RotateTowards(a.Read(), b.Read(), maxDeg.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Makes a rotation from two directions.</summary>
public sealed class IN_Quaternion2Vec3Operation : BasicInstruction
{
    public Vector3Ref? a;
    public Vector3Ref? b;
    public Method method;

    [Writable]
    public QuaternionRef? result;

    public enum Method
    {
        /// <summary>Turns the first into the second.</summary>
        FromRotation,

        /// <summary>Looks along the first, with the second as up.</summary>
        LookRotation,
    }

    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.FromRotation => result.Write(Quaternion.FromToRotation(a.Read(), b.Read())),
        Method.LookRotation => result.Write(Quaternion.LookRotation(a.Read(), b.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Makes a rotation from angles in degrees, turning about z, then x, then y.</summary>
public sealed class IN_QuaternionFromEuler : BasicInstruction
{
    public Vector3Ref? eulerAngle;

    [Writable]
    public QuaternionRef? target;

    protected override EvalResult OnEvaluate(TimeSession time) => target.Write(Quaternion.Euler(eulerAngle.Read()));
}

/// <summary>Interpolates between two rotations.</summary>
public sealed class IN_QuaternionLerp : BasicInstruction
{
    public Method method;
    public QuaternionRef? from;
    public QuaternionRef? to;
    public FloatRef? percent;

    [Writable]
    public QuaternionRef? result;

    public enum Method
    {
        Lerp,
        LerpUnclamped,
        Slerp,
        SlerpUnclamped,
    }

    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Lerp => result.Write(Quaternion.Lerp(from.Read(), to.Read(), percent.Read())),
        Method.LerpUnclamped => result.Write(Quaternion.LerpUnclamped(from.Read(), to.Read(), percent.Read())),
        Method.Slerp => result.Write(Quaternion.Slerp(from.Read(), to.Read(), percent.Read())),
        Method.SlerpUnclamped => result.Write(Quaternion.SlerpUnclamped(from.Read(), to.Read(), percent.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Turns a vector of any kind by a rotation; without one, copies it.</summary>
public sealed class IN_QuaternionVecOperation : BasicInstruction
{
    public QuaternionRef? left;
    public VariableReferenceBase? right;

    [Writable]
    public VariableReferenceBase? result;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (AnyVector.SizeOf(right) == 0)
            throw new NotSupportedException("right变量只支持Vector2/3/4");

        if (AnyVector.SizeOf(result) == 0)
            throw AnyVector.Unsupported(result);
    }

    protected override EvalResult OnEvaluate(TimeSession time) =>
        AnyVector.Write(result, left.ValueOr(Quaternion.Identity) * (Vector3)AnyVector.Read(right));
}
