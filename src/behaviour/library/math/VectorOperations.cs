/*
 * Instructions that compute on vectors of two to four components. Where the kind is open,
 * AnyVector reads the operand as a Vector4 and writes it back in the kind of the output, so one
 * formula can serve several sizes. Operations on two operands go through VectorPairOperation: its
 * OnEvaluate cuts b to the size of a and hands both to the subclass's Operate. Interpolation and
 * clamping take Vector4 references directly and skip AnyVector. No instruction here keeps results
 * between evaluations; outputs go to the bound references.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Normalises a vector of any kind, or measures its length.</summary>
public sealed class IN_Vector1Operation : BasicInstruction
{
    public Method method;
    public VariableReferenceBase? vec;
    public FloatRef? resultFloat;

    /// <summary>Must be of the same kind as <see cref="vec"/>.</summary>
    public VariableReferenceBase? resultVec;

    public enum Method
    {
        Normalized,
        Magnitude,
        /// <summary>
        /// Takes no square root: (3, 4) gives 25 where Magnitude gives 5.
        /// </summary>
        SqrMagnitude,
    }

    /// <summary>
    /// Null when the sizes differ, so a Vector3 result for a Vector2 input is treated like a
    /// missing one, both by the writable check and by Required at evaluation.
    /// </summary>
    private VariableReferenceBase? MatchingResult => AnyVector.SizeOf(resultVec) == AnyVector.SizeOf(vec) ? resultVec : null;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        (method == Method.Normalized ? MatchingResult : resultFloat).CheckWritable();
        AnyVector.Require(vec, "vec只支持Vector2/3/4");
    }

    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Normalized => AnyVector.Write(MatchingResult.Required(nameof(resultVec)), AnyVector.Read(vec).Normalized),
        Method.Magnitude => resultFloat.Write(AnyVector.Read(vec).Magnitude),
        Method.SqrMagnitude => resultFloat.Write(AnyVector.Read(vec).SqrMagnitude),
        _ => throw new NotSupportedException(),
    };
}

/// <summary>The base of operations on two vectors of any kind. The first decides how many components count.</summary>
public abstract class VectorPairOperation : BasicInstruction
{
    public VariableReferenceBase? a;
    public VariableReferenceBase? b;

    /// <summary>
    /// Here size is the component count of a, and right has already been narrowed to it.
    /// </summary>
    protected abstract EvalResult Operate(Vector4 left, Vector4 right, int size);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        AnyVector.Require(a, "a仅支持Vector2/3/4");
        AnyVector.Require(b, "b仅支持Vector2/3/4");
    }

    /// <summary>
    /// Narrowing matters when b is longer than a. For a = (1, 2) and b = (3, 4, 5) the distance is
    /// the root of 8; if the 5 stayed, it would be measured against a z that a does not have.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) =>
        Operate(AnyVector.Read(a), AnyVector.Narrow(AnyVector.Read(b), AnyVector.SizeOf(a)), AnyVector.SizeOf(a));
}

/// <summary>Makes a number from two vectors. The angle is in degrees.</summary>
public sealed class IN_Vector2FloatOperation : VectorPairOperation
{
    public Method method;

    [Writable]
    public FloatRef? resultFloat;

    public enum Method
    {
        Angle,
        Distance,
        Dot,
    }

    /// <summary>
    /// The switch is evaluated before the write, so an unsupported case, such as the angle of four
    /// components, throws and leaves resultFloat as it was.
    /// </summary>
    protected override EvalResult Operate(Vector4 left, Vector4 right, int size) => resultFloat.Write(method switch
    {
        Method.Angle when size < 4 => Angle(left, right),
        Method.Distance => Vector4.Distance(left, right),
        Method.Dot => Vector4.Dot(left, right),
        _ => throw new NotSupportedException(),
    });

    /// <summary>Unsigned, from 0 to 180 degrees. Vectors too short to have a direction make no angle.</summary>
    private static float Angle(Vector4 left, Vector4 right)
    {
        // One root over the product of both squared lengths gives the product of the lengths: for
        // (3, 4) and (0, 2) it is the root of 25 * 4, which is 10.
        var lengths = MathF.Sqrt(Vector4.Dot(left, left) * Vector4.Dot(right, right));
        // Continuing that example, 8 / 10 gives about 36.9 degrees. The length test must come
        // before the division, which would otherwise be 0 / 0 for a zero vector. The clamp absorbs
        // rounding: a ratio slightly above 1 would make Acos return NaN.
        return lengths < 1e-15f ? 0 : MathF.Acos(Scalar.Clamp(Vector4.Dot(left, right) / lengths, -1, 1)) * Scalar.RadToDeg;
    }
}

/// <summary>Makes a vector from two others, and converts it to the kind of the result.</summary>
public sealed class IN_Vector2Operation : VectorPairOperation
{
    public Method method;

    [Writable]
    public VariableReferenceBase? resultVec;

    public enum Method
    {
        Add,
        Minus,
        Multiply,

        /// <summary>A zero divisor gives infinity for two components, and zero for more.</summary>
        Divide,
        Cross,
        Max,
        Min,
        Project,
        ProjectOnPlane,
        Reflect,
    }

    /// <summary>
    /// The base call checks a and b; leaving it out would let wrong operand kinds through to
    /// evaluation. The result need not have the kind of a, because the write converts.
    /// </summary>
    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        base.OnInitialize(ctx, onlyEssentials);
        AnyVector.Require(resultVec, "resultVec仅支持Vector2/3/4");
    }

    protected override EvalResult Operate(Vector4 left, Vector4 right, int size) =>
        AnyVector.Write(resultVec, Combine(left, right, size));

    /// <summary>
    /// Arms are tried from the top, so a fixed size must stand before the wildcard of the same
    /// method. Pairs without an arm, such as Cross with two components or Reflect with four, throw
    /// at evaluation, since initialisation checks kinds but not the method.
    /// </summary>
    private Vector4 Combine(Vector4 left, Vector4 right, int size) => (method, size) switch
    {
        (Method.Add, _) => left + right,
        (Method.Minus, _) => left - right,
        (Method.Multiply, _) => Vector4.Scale(left, right),
        (Method.Divide, 2) => new Vector4(left.x / right.x, left.y / right.y, 0, 0),
        (Method.Divide, _) => Vector4.Scale(left, new(Inverse(right.x), Inverse(right.y), Inverse(right.z), Inverse(right.w))),
        (Method.Cross, 3) => (Vector4)Vector3.Cross(left, right),
        (Method.Max, _) => Vector4.Max(left, right),
        (Method.Min, _) => Vector4.Min(left, right),
        (Method.Project, 3) => (Vector4)Vector3.Project(left, right),
        (Method.Project, 4) => right * (Vector4.Dot(left, right) / right.SqrMagnitude),
        (Method.ProjectOnPlane, 3) => (Vector4)Vector3.ProjectOnPlane(left, right),
        (Method.Reflect, < 4) => (Vector4)Vector3.Reflect(left, right),
        _ => throw new NotSupportedException(),
    };

    /// <summary>
    /// Returning 0 for 0 also protects the unused components: a three-component division has w = 0
    /// on both sides, and 0 * 0 stays 0 where 0 * infinity would be NaN. Thus (6, 3, 1) divided by
    /// (2, 0, 1) is (3, 0, 1).
    /// </summary>
    private static float Inverse(float value) => value == 0 ? value : 1 / value;
}

/// <summary>The spherical methods use three components.</summary>
public sealed class IN_VectorLerp : BasicInstruction
{
    public Method method;
    public Vector4Ref? from;
    public Vector4Ref? to;
    /// <summary>
    /// A fraction, not a number out of 100: 0 gives from and 1 gives to. From 0 to 10, a value of
    /// 1.5 gives 10 with Lerp and 15 with LerpUnclamped.
    /// </summary>
    public FloatRef? percent;

    [Writable]
    public Vector4Ref? result;

    public enum Method
    {
        Lerp,
        LerpUnclamped,
        Slerp,
        SlerpUnclamped,
    }

    /// <summary>
    /// The spherical arms pass through Vector3, so the w of from and to has no influence on the
    /// result. An unknown method writes nothing and still succeeds.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Lerp => result.Write(Vector4.Lerp(from.Read(), to.Read(), percent.Read())),
        Method.LerpUnclamped => result.Write(Vector4.LerpUnclamped(from.Read(), to.Read(), percent.Read())),
        Method.Slerp => result.Write((Vector4)Vector3.Slerp(from.Read(), to.Read(), percent.Read())),
        Method.SlerpUnclamped => result.Write((Vector4)Vector3.SlerpUnclamped(from.Read(), to.Read(), percent.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Clamps the chosen axes.</summary>
public sealed class IN_VectorMinMaxOperation : BasicInstruction
{
    public Method method;
    public Vector4Ref? origin;
    public Vector4Ref? min;
    public Vector4Ref? max;

    [Writable]
    public Vector4Ref? result;

    /// <summary>
    /// An axis that is switched off keeps the component of origin, whatever min and max say.
    /// </summary>
    public BoolRef? isOperateX = VRef.Basic.Bool(true);
    public BoolRef? isOperateY = VRef.Basic.Bool(true);
    public BoolRef? isOperateZ = VRef.Basic.Bool(true);
    public BoolRef? isOperateW = VRef.Basic.Bool(true);

    public enum Method
    {
        Clamp,
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        var (value, low, high) = (origin.Read(), min.Read(), max.Read());
        // The order must follow the vector's indexer, x first, because the same index picks the
        // flag and the component. With x alone chosen and limits 0 and 1, (5, -3, 0, 0) becomes
        // (1, -3, 0, 0).
        ReadOnlySpan<bool> chosen = [isOperateX.Read(), isOperateY.Read(), isOperateZ.Read(), isOperateW.Read()];
        for (var axis = 0; axis < chosen.Length; axis++)
        {
            if (chosen[axis])
                value[axis] = Scalar.Clamp(value[axis], low[axis], high[axis]);
        }

        return result.Write(value);
    }
}

/// <summary>Copies between vectors of any kind; missing components are 0.</summary>
public sealed class IN_VectorSetValue : BasicInstruction
{
    public VariableReferenceBase? val;

    [Writable]
    public VariableReferenceBase? target;

    /// <summary>
    /// A longer source loses its extra components: (1, 2, 3, 4) copied to a Vector2 is (1, 2).
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => AnyVector.Write(target, AnyVector.Read(val));
}

/// <summary>Overwrites the components that are given.</summary>
public sealed class IN_VectorSetXYZW : BasicInstruction
{
    public FloatRef? x;
    public FloatRef? y;
    public FloatRef? z;
    public FloatRef? w;

    [Writable]
    public VariableReferenceBase? target;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        AnyVector.Require(target, "target变量只支持Vector2/3/4");

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // The target is read first so that components without a reference can keep their value:
        // with y alone given as 7, (1, 2, 3) becomes (1, 7, 3).
        var value = AnyVector.Read(target);
        return AnyVector.Write(target, new(x.ValueOr(value.x), y.ValueOr(value.y), z.ValueOr(value.z), w.ValueOr(value.w)));
    }
}
