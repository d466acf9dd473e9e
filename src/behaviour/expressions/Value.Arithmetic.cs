/*
 * Defines the arithmetic of values and which kinds may meet. Pairs of integers are computed on the
 * integer payload; the other kinds work on the float components, and the result is rebuilt with
 * the kind that the rules choose. A pair without a rule throws an InvalidOperationException naming
 * both kinds and the symbol.
 */
using Lumwick.Platform;

namespace CobaltMarten.MathExpression;

// Integers wrap, and an integer that meets a float becomes one. Dividing integers by zero is not an error.
public readonly partial struct Value
{
    public static Value operator +(Value a, Value b) =>
        AreIntegers(a, b) ? a._integer + b._integer : new Value(KindOfSum(a, '+', b), a.Components + b.Components);

    public static Value operator -(Value a, Value b) =>
        AreIntegers(a, b) ? a._integer - b._integer : new Value(KindOfSum(a, '-', b), a.Components - b.Components);

    /// <summary>
    /// The integer pair must come before the mixed case, which would match it too. A number scales
    /// a vector from either side, but a rotation must stand to the left of its Vector3.
    /// </summary>
    public static Value operator *(Value a, Value b) => (a.tag, b.tag) switch
    {
        (ValueTag.Int, ValueTag.Int) => new Value(a._integer * b._integer),
        (ValueTag.Int or ValueTag.Float, ValueTag.Int or ValueTag.Float) => new Value((float)a * (float)b),
        (ValueTag.Vector2, ValueTag.Vector2) or (ValueTag.Color, ValueTag.Color) => new Value(a.tag, a._lanes * b._lanes),
        (ValueTag.Quaternion, ValueTag.Quaternion) => new Value((Quaternion)a * (Quaternion)b),
        (ValueTag.Quaternion, ValueTag.Vector3) => new Value((Quaternion)a * (Vector3)b),
        _ when a.IsScaledBy(b) => new Value(a.tag, a._lanes * (float)b),
        _ when b.IsScaledBy(a) => new Value(b.tag, b._lanes * (float)a),
        _ => throw Refused(a, '*', b),
    };

    /// <summary>
    /// Dividing as long lets int.MinValue / -1 wrap to int.MinValue instead of throwing. Integers
    /// truncate, so 7 / 2 is 3, and a zero divisor gives 0. A number cannot be divided by a vector.
    /// </summary>
    public static Value operator /(Value a, Value b) => (a.tag, b.tag) switch
    {
        (ValueTag.Int, ValueTag.Int) => new Value(b._integer == 0 ? 0 : (int)((long)a._integer / b._integer)),
        (ValueTag.Int or ValueTag.Float, ValueTag.Int or ValueTag.Float) => new Value((float)a / (float)b),
        (ValueTag.Vector2, ValueTag.Vector2) => new Value(a.tag, a._lanes / b._lanes),
        _ when a.IsScaledBy(b) => new Value(a.tag, a._lanes / (float)b),
        _ => throw Refused(a, '/', b),
    };

    public static Value operator %(Value a, Value b)
    {
        // A zero divisor returns the dividend, so 7 % 0 is 7; the long avoids the same overflow as
        // in division.
        if (AreIntegers(a, b))
            return b._integer == 0 ? a._integer : (int)((long)a._integer % b._integer);

        return a.IsNumber && b.IsNumber ? (float)a % (float)b : throw Refused(a, '%', b);
    }

    public static Value operator -(Value a) => a switch
    {
        { tag: ValueTag.Int } => new Value(-a._integer),
        { tag: ValueTag.Float } or { IsVector: true } => new Value(a.tag, -a._lanes),
        _ => throw new InvalidOperationException($"操作不合法，- {a.tag}"),
    };

    internal static bool AreIntegers(Value a, Value b) => a.tag == ValueTag.Int && b.tag == ValueTag.Int;

    /// <summary>
    /// Callers deal with two integers first, so a pair of numbers here includes a float. Vectors
    /// must be of the same size, and rotations have no sum.
    /// </summary>
    private static ValueTag KindOfSum(Value a, char symbol, Value b)
    {
        if (a.IsNumber && b.IsNumber)
            return ValueTag.Float;

        return a.tag == b.tag && (a.IsVector || a.tag == ValueTag.Color) ? a.tag : throw Refused(a, symbol, b);
    }

    private static InvalidOperationException Refused(Value a, char symbol, Value b) => new($"操作不合法，{a.tag} {symbol} {b.tag}");

    /// <summary>
    /// A colour takes only a Float factor: color * 2.0 works and color * 2 is refused. Vectors take
    /// either kind of number.
    /// </summary>
    private bool IsScaledBy(Value factor) =>
        tag == ValueTag.Color ? factor.tag == ValueTag.Float : IsVector && factor.IsNumber;
}
