/*
 * Holds one operand or result as a tag and a payload: floats, vectors, rotations and colours use
 * the four float lanes, while integers and component letters use the integer field. Constructors
 * set the tag and its payload together and leave unused lanes at zero, which the arithmetic and
 * the widening casts rely on. There are two ways out: the xxxValue properties give a default when
 * the kind differs, and the explicit casts convert between some kinds and throw an
 * InvalidCastException for the rest.
 */
using Lumwick.Platform;
using Lanes = System.Numerics.Vector4;

namespace CobaltMarten.MathExpression;

/// <summary>The kinds of <see cref="Value"/>. The names appear in messages.</summary>
public enum ValueTag
{
    /// <summary>
    /// Must stay the zero member, so that default(Value) is Null and IsValid reports false for it.
    /// </summary>
    Null,
    Int,
    Float,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,

    /// <summary>The letter that names a component.</summary>
    Field,
}

/// <summary>An operand or result of an expression. The payload of every kind but its own reads as zero.</summary>
public readonly partial struct Value
{
    // The components of every floating-point kind. Those that the kind lacks are zero, which makes widening free.
    private readonly Lanes _lanes;
    /// <summary>
    /// The number of an Int or the character code of a Field; zero for the other kinds.
    /// </summary>
    private readonly int _integer;

    public Value(int value) => (tag, _integer) = (ValueTag.Int, value);

    public Value(char value) => (tag, _integer) = (ValueTag.Field, value);

    public Value(float value) => (tag, _lanes) = (ValueTag.Float, Lanes.CreateScalar(value));

    public Value(Vector2 value) => (tag, _lanes) = (ValueTag.Vector2, new Lanes(value.x, value.y, 0, 0));

    public Value(Vector3 value) => (tag, _lanes) = (ValueTag.Vector3, new Lanes(value.x, value.y, value.z, 0));

    public Value(Vector4 value) => (tag, _lanes) = (ValueTag.Vector4, new Lanes(value.x, value.y, value.z, value.w));

    public Value(Quaternion value) => (tag, _lanes) = (ValueTag.Quaternion, new Lanes(value.x, value.y, value.z, value.w));

    public Value(Color value) => (tag, _lanes) = (ValueTag.Color, new Lanes(value.r, value.g, value.b, value.a));

    /// <summary>A value of a floating-point kind, from as many components as that kind has.</summary>
    internal Value(ValueTag kind, Lanes components)
    {
        tag = kind;
        // Clears the lanes that the kind lacks, since arithmetic can leave something there:
        // dividing two Vector2 values computes 0 / 0 in Z and W, which is NaN. Without this, a
        // later cast to Vector3 would expose it.
        _lanes = kind switch
        {
            ValueTag.Float => Lanes.CreateScalar(components.X),
            ValueTag.Vector2 => new Lanes(components.X, components.Y, 0, 0),
            ValueTag.Vector3 => components with { W = 0 },
            _ => components,
        };
    }

    public ValueTag tag { get; }

    /// <summary>
    /// Like its siblings below, this does not convert: for a Float of 2.5 it gives 0, whereas the
    /// cast to int gives 2.
    /// </summary>
    public int intValue => tag == ValueTag.Int ? _integer : 0;

    public float floatValue => tag == ValueTag.Float ? _lanes.X : 0;

    public Vector2 vector2Value => tag == ValueTag.Vector2 ? (Vector2)this : default;

    public Vector3 vector3Value => tag == ValueTag.Vector3 ? (Vector3)this : default;

    public Vector4 vector4Value => tag == ValueTag.Vector4 ? (Vector4)this : default;

    public Quaternion quaternionValue => tag == ValueTag.Quaternion ? (Quaternion)this : default;

    public Color colorValue => tag == ValueTag.Color ? (Color)this : default;

    public char fieldValue => tag == ValueTag.Field ? (char)_integer : default;

    public bool IsValid => tag != ValueTag.Null;

    internal bool IsNumber => tag is ValueTag.Int or ValueTag.Float;

    internal bool IsVector => tag is ValueTag.Vector2 or ValueTag.Vector3 or ValueTag.Vector4;

    /// <summary>
    /// Lets an integer join float arithmetic as its X lane. Integers beyond 16777216 may be
    /// rounded, as a float cannot hold them all.
    /// </summary>
    internal Lanes Components => tag == ValueTag.Int ? Lanes.CreateScalar(_integer) : _lanes;

    /// <summary>One component of a vector, rotation or colour, by its lower-case letter.</summary>
    public Value this[char field]
    {
        get
        {
            // The position of a letter is the index of its lane, so "b" of a colour is lane 2. The
            // order of the letters must therefore match the order in which the constructors fill
            // the lanes. Kinds without components get an empty string, so every letter fails for
            // them.
            var letters = tag switch
            {
                ValueTag.Vector2 => "xy",
                ValueTag.Vector3 => "xyz",
                ValueTag.Vector4 or ValueTag.Quaternion => "xyzw",
                ValueTag.Color => "rgba",
                _ => "",
            };

            var index = letters.IndexOf(field);
            return index >= 0 ? _lanes[index] : throw new InvalidCastException($"字段引用异常，{tag}.{field}");
        }
    }

    public static implicit operator Value(int value) => new(value);

    /// <summary>
    /// Makes a component letter of kind Field, not an integer, although C# would also turn a char
    /// into an int.
    /// </summary>
    public static implicit operator Value(char value) => new(value);

    public static implicit operator Value(float value) => new(value);

    public static implicit operator Value(Vector2 value) => new(value);

    public static implicit operator Value(Vector3 value) => new(value);

    public static implicit operator Value(Vector4 value) => new(value);

    public static implicit operator Value(Quaternion value) => new(value);

    public static implicit operator Value(Color value) => new(value);

    /// <summary>A float is truncated toward zero and saturates; NaN gives 0.</summary>
    public static explicit operator int(Value value) => value.tag switch
    {
        ValueTag.Int => value._integer,
        ValueTag.Float => (int)value._lanes.X,
        _ => throw value.CannotBe("int"),
    };

    public static explicit operator float(Value value) => value.tag switch
    {
        ValueTag.Float => value._lanes.X,
        ValueTag.Int => value._integer,
        _ => throw value.CannotBe("float"),
    };

    public static explicit operator char(Value value) =>
        value.tag == ValueTag.Field ? (char)value._integer : throw value.CannotBe("Char");

    /// <summary>
    /// Accepts a vector of any size, as do the next two casts. Extra components are dropped and
    /// missing ones read as zero: (1, 2) becomes (1, 2, 0) as a Vector3.
    /// </summary>
    public static explicit operator Vector2(Value value) =>
        value is { IsVector: true, _lanes: var v } ? new(v.X, v.Y) : throw value.CannotBe(nameof(Vector2));

    public static explicit operator Vector3(Value value) =>
        value is { IsVector: true, _lanes: var v } ? new(v.X, v.Y, v.Z) : throw value.CannotBe(nameof(Vector3));

    public static explicit operator Vector4(Value value) =>
        value is { IsVector: true, _lanes: var v } ? new(v.X, v.Y, v.Z, v.W) : throw value.CannotBe(nameof(Vector4));

    /// <summary>
    /// A Vector4 is refused here although its lanes have the same layout.
    /// </summary>
    public static explicit operator Quaternion(Value value) =>
        value is { tag: ValueTag.Quaternion, _lanes: var v } ? new(v.X, v.Y, v.Z, v.W) : throw value.CannotBe(nameof(Quaternion));

    /// <summary>
    /// Takes a Vector4 as r, g, b, a. The reverse does not hold, because the cast to Vector4
    /// accepts only vectors.
    /// </summary>
    public static explicit operator Color(Value value) =>
        value is { tag: ValueTag.Color or ValueTag.Vector4, _lanes: var v }
            ? new(v.X, v.Y, v.Z, v.W)
            : throw value.CannotBe(nameof(Color));

    public static explicit operator string(Value value) => value.ToString();

    public override string ToString()
    {
        var v = _lanes;
        // The invariant culture keeps the decimal point on every machine. Vectors, rotations and
        // colours are rounded to fixed places, so their text may not give back the exact value.
        return FormattableString.Invariant(tag switch
        {
            ValueTag.Int => $"{_integer}",
            ValueTag.Float => $"{v.X}",
            ValueTag.Vector2 => $"({v.X:F2}, {v.Y:F2})",
            ValueTag.Vector3 => $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})",
            ValueTag.Vector4 => $"({v.X:F2}, {v.Y:F2}, {v.Z:F2}, {v.W:F2})",
            ValueTag.Quaternion => $"({v.X:F5}, {v.Y:F5}, {v.Z:F5}, {v.W:F5})",
            ValueTag.Color => $"RGBA({v.X:F3}, {v.Y:F3}, {v.Z:F3}, {v.W:F3})",
            ValueTag.Field => $"{fieldValue}",
            _ => (FormattableString)$"{tag}",
        });
    }

    private InvalidCastException CannotBe(string type) => new($"类型转换异常，{tag}->{type}");
}
