/*
 * Holds a rotation as four floats and converts it to and from Euler angles, an angle about an
 * axis, and a facing direction. Composition, turning a vector and inversion work on the parts as
 * given and expect unit length, whereas normalizing and reading Euler angles cope with other
 * lengths. A quaternion and its negation turn vectors alike, so blending and angle measuring take
 * the sign of the dot product into account. The blends meet in the unclamped methods, which
 * normalize their result.
 */
namespace Lumwick.Platform;

/// <summary>A rotation. Angles are degrees; Euler angles turn about z, then x, then y.</summary>
public struct Quaternion(float x, float y, float z, float w) : IEquatable<Quaternion>
{
    public float x = x;
    public float y = y;
    public float z = z;
    public float w = w;

    /// <summary>
    /// For unit quaternions this dot product means a turn of about 0.16 degrees, since 2
    /// acos(0.999999) is about 0.0028 radians. Closer rotations have an angle of 0 and are blended
    /// linearly.
    /// </summary>
    private const float SameRotationDot = 1 - 1e-6f;

    public static Quaternion Identity => new(0, 0, 0, 1);

    /// <summary>The same rotation at unit length; the identity for the zero quaternion.</summary>
    public readonly Quaternion Normalized =>
        MathF.Sqrt(Dot(this, this)) is var length and > float.Epsilon ? From(AsVector / length) : Identity;

    /// <summary>The angles about x, y and z, each from 0 up to 360.</summary>
    public readonly Vector3 EulerAngles
    {
        get
        {
            // In doubles, because the arc sine loses half its digits near the poles.
            const double pole = 1 - 1e-10;
            double qx = x, qy = y, qz = z, qw = w;
            var sqrLength = qx * qx + qy * qy + qz * qz + qw * qw;
            if (sqrLength == 0)
            {
                return Vector3.Zero;
            }

            // Dividing by the squared length makes the sine right for quaternions of other than
            // unit length.
            var sinPitch = 2 * (qw * qx - qy * qz) / sqrLength;
            if (Math.Abs(sinPitch) > pole)
            {
                // With the pitch at 90 degrees either way, yaw and roll turn about the same line,
                // so only their combination can be recovered. Yaw takes it all and roll is 0:
                // Euler(90, 30, 10) reads back as about (90, 20, 0).
                return new Vector3(Degrees(Math.CopySign(Math.PI / 2, sinPitch)), Degrees(2 * Math.Atan2(qy, qw)), 0);
            }

            var yaw = Math.Atan2(2 * (qx * qz + qw * qy), sqrLength - 2 * (qx * qx + qy * qy));
            var roll = Math.Atan2(2 * (qx * qy + qw * qz), sqrLength - 2 * (qx * qx + qz * qz));
            return new Vector3(Degrees(Math.Asin(sinPitch)), Degrees(yaw), Degrees(roll));

            static float Degrees(double radians)
            {
                // Rounding noise just below zero must not read as a full turn.
                const double noise = 1e-4;
                var degrees = double.RadiansToDegrees(radians);
                // A pitch of -90 reads as 270, and -0.00005 as 0. The remainder turns an exact
                // 360, which the doubled arc tangent at a pole can give, into 0.
                return (float)(degrees < -noise ? degrees + 360 : Math.Max(degrees, 0)) % 360;
            }
        }
    }

    private readonly Vector4 AsVector => new(x, y, z, w);

    public float this[int index]
    {
        readonly get => VectorParts.Of<Quaternion, float>(in this)[index];
        set => VectorParts.OfWritable<Quaternion, float>(ref this)[index] = value;
    }

    public static Quaternion Euler(Vector3 angles) => Euler(angles.x, angles.y, angles.z);

    /// <summary>
    /// EulerAngles solves for this order of turns, so the two must change together.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.Up) * AngleAxis(x, Vector3.Right) * AngleAxis(z, Vector3.Forward);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.Normalized;
        // A quaternion holds half the angle, and SinCosPi counts in half turns: 180 degrees gives
        // 0.5, so sine 1 and cosine 0.
        var (sin, cos) = float.SinCosPi(angle / 360);
        return axis == Vector3.Zero ? Identity : new Quaternion(axis.x * sin, axis.y * sin, axis.z * sin, cos);
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        var imaginary = new Vector3(x, y, z);
        var length = imaginary.Magnitude;
        // The arc tangent needs no unit length and gives 0 to 360 degrees, above 180 where w is
        // negative.
        angle = 2 * MathF.Atan2(length, w) * Scalar.RadToDeg;
        axis = length > 0 ? imaginary / length : Vector3.Right;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>Points +z along a direction with +y as near to up as it can be; the identity for a zero direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.Normalized;
        var right = Vector3.Cross(up.Normalized, forward).Normalized;
        // No right axis can be found when forward and up are parallel, so up is ignored then.
        if (right == Vector3.Zero)
        {
            return FromToRotation(Vector3.Forward, forward);
        }

        // Replaces the given up by one at right angles to both axes, because the conversion below
        // needs a pure rotation matrix. Its rows are the turned x, y and z axes.
        up = Vector3.Cross(forward, right);
        var axes = new System.Numerics.Matrix4x4(
            right.x, right.y, right.z, 0, up.x, up.y, up.z, 0, forward.x, forward.y, forward.z, 0, 0, 0, 0, 1);
        var rotation = System.Numerics.Quaternion.CreateFromRotationMatrix(axes);
        return new Quaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to) =>
        AngleAxis(Vector3.Angle(from, to), Vector3.TurnAxis(from, to));

    /// <summary>
    /// This undoes q only at unit length, as nothing is divided by the squared length.
    /// </summary>
    public static Quaternion Inverse(Quaternion q) => new(-q.x, -q.y, -q.z, q.w);

    public static float Dot(Quaternion a, Quaternion b) => Vector4.Dot(a.AsVector, b.AsVector);

    /// <summary>The angle of the shortest turn from one rotation to the other.</summary>
    public static float Angle(Quaternion a, Quaternion b) =>
        Math.Abs(Dot(a, b)) is var dot and < SameRotationDot ? 2 * MathF.Acos(dot) * Scalar.RadToDeg : 0;

    public static Quaternion Lerp(Quaternion from, Quaternion to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    /// <summary>
    /// The sign moves the target to the nearer of its two forms, so that the blend takes the
    /// shorter way.
    /// </summary>
    public static Quaternion LerpUnclamped(Quaternion from, Quaternion to, float t) =>
        From(Vector4.LerpUnclamped(from.AsVector, to.AsVector * Scalar.Sign(Dot(from, to)), t)).Normalized;

    public static Quaternion Slerp(Quaternion from, Quaternion to, float t) => SlerpUnclamped(from, to, Scalar.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion from, Quaternion to, float t)
    {
        var dot = Dot(from, to);
        if (Math.Abs(dot) >= SameRotationDot)
        {
            return LerpUnclamped(from, to, t);
        }

        // The usual division by sin(arc) is left to the normalization. With an arc of 60 degrees
        // and t 0.5, both weights are 0.5 and the sum has length 0.866, which is sin(60).
        var arc = MathF.Acos(Math.Abs(dot));
        return From(from.AsVector * MathF.Sin((1 - t) * arc) + to.AsVector * (Scalar.Sign(dot) * MathF.Sin(t * arc))).Normalized;
    }

    /// <summary>
    /// With 90 degrees to go and a limit of 30, t is 1/3; the cap at 1 prevents overshooting. An
    /// angle of 0 returns the target itself and avoids dividing by zero.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees) =>
        Angle(from, to) is var angle and > 0 ? SlerpUnclamped(from, to, Math.Min(1, maxDegrees / angle)) : to;

    /// <summary>The rotation that applies the right operand first.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        var axis = new Vector3(q.x, q.y, q.z);
        // Gives the same as q v q⁻¹ for a unit q, with two cross products instead of two
        // quaternion products.
        var twice = 2 * Vector3.Cross(axis, v);
        return v + q.w * twice + Vector3.Cross(axis, twice);
    }

    /// <summary>Tolerates rounding errors, unlike <see cref="Equals(Quaternion)"/>.</summary>
    public static bool operator ==(Quaternion left, Quaternion right) => Dot(left, right) > SameRotationDot || left.Equals(right);

    public static bool operator !=(Quaternion left, Quaternion right) => !(left == right);

    /// <summary>
    /// Exact, so that equal quaternions share a hash code, which a tolerance could not ensure.
    /// </summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => FormattableString.Invariant($"({x:F5}, {y:F5}, {z:F5}, {w:F5})");

    private static Quaternion From(Vector4 v) => new(v.x, v.y, v.z, v.w);
}
