/*
 * Calculates with, compares, interpolates and clamps variables that hold an int or a float.
 * AnyNumber bridges the two kinds where operands or results may be mixed, while pure int cases
 * take their own path to stay exact. The arithmetic instructions check their variables at
 * initialisation, and the one with two operands repeats this in each run. The comparison answers
 * as a condition; the others write a number.
 */
using System.Numerics;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Computes in the kind of the number, and converts to the kind of the result.</summary>
public sealed class IN_Number1Operation : BasicInstruction
{
    public Method method;
    public VariableReferenceBase? number;
    public VariableReferenceBase? result;

    public enum Method
    {
        Set,
        Abs,
        Flip,
        Clamp01,
    }

    /// <summary>
    /// A missing result passes here, but a run requires one as soon as it has an outcome to write.
    /// </summary>
    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (!AnyNumber.Is(number))
            throw new NotSupportedException("当前变量只支持：int和float类型");

        if (result is not null && !AnyNumber.Is(result))
            throw new InvalidOperationException("result变量类型只支持int或float");
    }

    /// <summary>
    /// An int is passed on as an int, so that large values are not rounded by a float.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) =>
        number is IntRef whole ? Operate(whole.Value) : Operate(AnyNumber.Read(number!));

    private EvalResult Operate<T>(T value) where T : struct, INumber<T>
    {
        // Negating by hand lets int.MinValue wrap to itself, where the library's Abs would throw.
        // Subtracting from zero turns 0 into plain 0, not into negative zero. An unlisted method
        // leaves null, which fails without writing.
        T? outcome = method switch
        {
            Method.Set => value,
            Method.Abs => T.IsNegative(value) ? -value : value,
            Method.Flip => T.Zero - value,
            Method.Clamp01 => T.Clamp(value, T.Zero, T.One),
            _ => null,
        };
        return outcome is { } known ? AnyNumber.Write(result.Required(), double.CreateTruncating(known)) : EvalResult.Failed;
    }
}

/// <summary>Computes with ints when both operands are, else with floats. Int arithmetic wraps and never throws.</summary>
public sealed class IN_Number2Operation : BasicInstruction
{
    // Keeps 2.9997 from being cut to 2 when an int receives it.
    private const float RoundingSlack = 0.001f;

    public Method method;
    public VariableReferenceBase? a;
    public VariableReferenceBase? b;
    public VariableReferenceBase? result;
    public BoolRef? minMaxEnabled = VRef.Basic.Bool(false);
    public FloatRef? min;
    public FloatRef? max;

    public enum Method
    {
        Add,
        Subtract,
        Multiply,
        Divide,
        Mod,
        Min,
        Max,
    }

    /// <summary>
    /// The parameters hide the fields of the same names. Division by zero would throw, and so would
    /// int.MinValue divided by -1, so these divisors are answered before Operate sees them: 7 / 0
    /// gives 0, 7 mod 0 gives 7, and dividing by -1 negates.
    /// </summary>
    public int IntOperate(int a, int b) => (method, b) switch
    {
        (Method.Divide, 0) or (Method.Mod, -1) => 0,
        (Method.Divide, -1) => -a,
        (Method.Mod, 0) => a,
        _ => Operate(a, b),
    };

    /// <summary>
    /// Floats need no special divisors: 5 / 0 is infinity, which an enabled upper bound then brings
    /// down to that bound.
    /// </summary>
    public float FloatOperate(float a, float b) => Operate(a, b);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => CheckVariables();

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // Checked again in each run, because the bounds are read from variables that may have
        // changed since initialisation.
        var (low, high) = CheckVariables();
        // The bounds lose their fractions here: 0.5 to 3.9 limits an int outcome to 0 to 3.
        if (a is IntRef left && b is IntRef right)
            return AnyNumber.Write(result!, Scalar.Clamp(IntOperate(left.Value, right.Value), (int)low, (int)high));

        // One float operand is enough to bring the other into float arithmetic as well.
        var outcome = Scalar.Clamp(FloatOperate(AnyNumber.Read(a!), AnyNumber.Read(b!)), low, high);
        // The slack takes the sign of the outcome, so -2.9997 becomes -3.0007 and is cut to -3. It
        // is added after clamping, and is too small to lift 2.5 to 3.
        return AnyNumber.Write(result!, result is IntRef ? outcome + float.CopySign(RoundingSlack, outcome) : outcome);
    }

    /// <summary>
    /// Requires the variable first, so callers may treat it as present afterwards. Being read-only
    /// matters only for the one that is written.
    /// </summary>
    private static void CheckVariable(VariableReferenceBase? variable, string varName, bool writable)
    {
        if (variable.Required(varName).IsReadOnly && writable)
            throw new NotSupportedException($"{varName} is readonly");

        if (!AnyNumber.Is(variable))
            throw new NotSupportedException($"{varName}: ${variable!.GetType().Name}, is neither InfRef nor FloatRef");
    }

    /// <returns>The bounds of the outcome.</returns>
    private (float Low, float High) CheckVariables()
    {
        CheckVariable(a, nameof(a), writable: false);
        CheckVariable(b, nameof(b), writable: false);
        CheckVariable(result, nameof(result), writable: true);
        // Without bounds, min and max are not read and may be missing or invalid.
        if (!minMaxEnabled.IsOn())
            return (float.NegativeInfinity, float.PositiveInfinity);

        var low = float.IsFinite(min.Read()) ? min.Read() : throw new ArgumentException("min is infinity or nan");
        var high = float.IsFinite(max.Read()) ? max.Read() : throw new ArgumentException("max is infinity or nan");
        // Equal bounds are allowed and pin the outcome to that one value.
        return low <= high ? (low, high) : throw new ArgumentOutOfRangeException(nameof(min));
    }

    /// <summary>
    /// Expects IntOperate to have dealt with the int divisors 0 and -1. A remainder takes the sign
    /// of the left operand: -7 mod 3 is -1. Min and Max return the right operand when a comparison
    /// with NaN fails, so their operand order matters there.
    /// </summary>
    private T Operate<T>(T left, T right) where T : INumber<T> => method switch
    {
        Method.Add => left + right,
        Method.Subtract => left - right,
        Method.Multiply => left * right,
        Method.Divide => left / right,
        Method.Mod => left % right,
        Method.Min => left < right ? left : right,
        Method.Max => left > right ? left : right,
        _ => throw new InvalidOperationException(),
    };
}

/// <summary>Compares two ints exactly, and otherwise two floats, which are equal within a tolerance.</summary>
public class IN_NumberComparison : ConditionBehavior
{
    public Method method;
    public VariableReferenceBase? a;
    public VariableReferenceBase? b;
    public BoolRef? result;
    /// <summary>
    /// Applies only to Equal and NotEqual between floats; int comparisons and the ordering methods
    /// ignore it.
    /// </summary>
    public FloatRef? tolerance = VRef.Basic.Float(0);

    public enum Method
    {
        Equal,
        NotEqual,
        GreaterThan,
        LessThan,
        GreaterEqualThan,
        LessEqualThan,
    }

    /// <summary>
    /// Both must be ints for the exact path. An int against a float is compared as two floats, with
    /// the tolerance.
    /// </summary>
    public virtual bool Compare() => a is IntRef left && b is IntRef right
        ? IntCompare(left.Value, right.Value)
        : FloatCompare(AnyNumber.Read(a.Required()), AnyNumber.Read(b.Required()));

    public virtual bool IntCompare(int a, int b) => CompareExactly(a, b);

    /// <summary>
    /// The tolerance itself still counts as equal. With tolerance 0.2, 1.0 equals 1.1 and is also
    /// less than it, since ordering stays exact. When either operand is NaN, Equal and NotEqual are
    /// both false.
    /// </summary>
    public virtual bool FloatCompare(float a, float b) => method switch
    {
        Method.Equal => MathF.Abs(a - b) <= tolerance.Read(),
        Method.NotEqual => MathF.Abs(a - b) > tolerance.Read(),
        _ => CompareExactly(a, b),
    };

    protected override EvalResult OnEvaluate(TimeSession time) => result.Answer(Compare());

    /// <summary>
    /// A double holds each int and each float exactly, so one method serves both. Floats would make
    /// 16777217 equal to 16777216.
    /// </summary>
    private bool CompareExactly(double left, double right) => method switch
    {
        Method.Equal => left == right,
        Method.NotEqual => left != right,
        Method.GreaterThan => left > right,
        Method.LessThan => left < right,
        Method.GreaterEqualThan => left >= right,
        Method.LessEqualThan => left <= right,
        _ => throw new InvalidOperationException(),
    };
}

/// <summary>Interpolates between two numbers, or finds where a number lies between them.</summary>
public sealed class IN_NumberLerp : BasicInstruction
{
    public Method method;
    public FloatRef? from;
    public FloatRef? to;

    [Writable]
    public FloatRef? percent;

    [Writable]
    public FloatRef? result;

    public enum Method
    {
        Lerp,
        LerpUnclamped,
        LerpAngle,
        SmoothStep,

        /// <summary>Reads <see cref="result"/> and writes <see cref="percent"/>.</summary>
        InverseLerp,
    }

    /// <summary>
    /// InverseLerp swaps the roles of the two writable variables: from 10 to 20, a result of 15
    /// writes 0.5 to percent. An unlisted method writes nothing and still succeeds.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time) => method switch
    {
        Method.Lerp => result.Write(Scalar.Lerp(from.Read(), to.Read(), percent.Read())),
        Method.LerpUnclamped => result.Write(Scalar.LerpUnclamped(from.Read(), to.Read(), percent.Read())),
        Method.LerpAngle => result.Write(Scalar.LerpAngle(from.Read(), to.Read(), percent.Read())),
        Method.SmoothStep => result.Write(Scalar.SmoothStep(from.Read(), to.Read(), percent.Read())),
        Method.InverseLerp => percent.Write(Scalar.InverseLerp(from.Read(), to.Read(), result.Read())),
        _ => EvalResult.Success,
    };
}

/// <summary>Clamps a number. Where the bounds cross, the lower one is tested first.</summary>
public sealed class IN_NumberMinMaxOperation : BasicInstruction
{
    /// <summary>Accepted in files; the values are read anew in every run.</summary>
    public bool updateInitValueEverytime;

    public Method method;
    public VariableReferenceBase? origin;
    public VariableReferenceBase? min;
    public VariableReferenceBase? max;

    [Writable]
    public VariableReferenceBase? result;

    public enum Method
    {
        Clamp,
    }

    /// <summary>Beyond one bound gives the other.</summary>
    public static T Wrap<T>(T origin, T min, T max) where T : INumber<T> => origin > max ? min : origin < min ? max : origin;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        // The result is read too, so a missing or wrong one throws before anything is written. Its
        // present value is written back when the method is not Clamp.
        var (value, low, high, present) = (CheckValue(origin), CheckValue(min), CheckValue(max), CheckValue(result));
        // With value 5, low 10 and high 3, the first test already answers 10.
        return AnyNumber.Write(result!, method != Method.Clamp ? present : value < low ? low : value > high ? high : value);
    }

    /// <summary>
    /// Both a missing variable and one whose value is null reach the last case; a value of another
    /// kind is a cast error. Doubles carry ints through the clamp without loss.
    /// </summary>
    private double CheckValue(VariableReferenceBase? variable) => variable switch
    {
        IntRef whole => (double)whole.Value,
        FloatRef number => number.Value,
        { RawValue: not null } => throw new InvalidCastException($"{Name}指令异常，类型不合法！"),
        _ => throw new NullReferenceException($"{Name}指令异常，变量为空！"),
    };
}
