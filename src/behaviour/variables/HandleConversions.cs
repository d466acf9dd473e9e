/*
 * Lets a handle stand where a related value type is expected: the conversions read the handle's
 * Value at that moment and keep no link to it, while the one from int goes the other way and makes
 * a handle.
 */
using Lumwick.Platform;

namespace CobaltMarten;

// What the generated handles convert to, besides their own value.

public sealed partial class IntRef
{
    /// <summary>
    /// A float cannot hold every int beyond 16,777,216: 16,777,217 arrives as 16,777,216.
    /// </summary>
    public static implicit operator float(IntRef reference) => reference.Value;

    public static implicit operator IntRef(int constant) => VRef.Basic.Int(constant, readOnly: true);
}

public sealed partial class FloatRef
{
    /// <summary>
    /// Explicit, unlike the widening from int, so that a cast shows where precision may go.
    /// </summary>
    public static explicit operator int(FloatRef reference) => FloatIntConverter.Truncate(reference.Value);
}

public sealed partial class Vector2Ref
{
    public static implicit operator Vector3(Vector2Ref reference) => (Vector3)reference.Value;

    public static implicit operator Vector4(Vector2Ref reference) => (Vector4)reference.Value;
}

public sealed partial class Vector3Ref
{
    public static implicit operator Vector2(Vector3Ref reference) => (Vector2)reference.Value;

    public static implicit operator Vector4(Vector3Ref reference) => (Vector4)reference.Value;
}

public sealed partial class Vector4Ref
{
    public static implicit operator Vector2(Vector4Ref reference) => (Vector2)reference.Value;

    public static implicit operator Vector3(Vector4Ref reference) => (Vector3)reference.Value;
}

public sealed partial class ColorRef
{
    public static implicit operator Color32(ColorRef reference) => (Color32)reference.Value;
}
