namespace Tarnel;

/// <summary>Differences, powers and Euler angles of quaternions.</summary>
public static class QuaternionExtension
{
    /// <summary>q1 · conj(q2): for unit quaternions, the rotation from q2 to q1.</summary>
    public static Quaternion Subtract(this Quaternion q1, in Quaternion q2) => q1 * new Quaternion(-q2.x, -q2.y, -q2.z, q2.w);

    /// <summary>The rotation scaled by <paramref name="power"/>, with the angle in double precision.</summary>
    /// <remarks>
    /// The product of two unit quaternions often has a w a little above 1; w is clamped so that its arc cosine stays a number.
    /// </remarks>
    public static Quaternion Pow(this Quaternion q, float power)
    {
        var angle = global::System.Math.Acos(global::System.Math.Clamp((double)q.w, -1, 1));
        var sine = global::System.Math.Sin(angle);
        var scaledSine = global::System.Math.Sin(angle * power);
        var factor = (float)(sine == scaledSine ? 1 : scaledSine / sine);
        return new Quaternion(q.x * factor, q.y * factor, q.z * factor, (float)global::System.Math.Cos(angle * power));
    }

    /// <inheritdoc cref="Pow"/>
    public static Quaternion Power(this Quaternion q, float power) => q.Pow(power);

    /// <summary>The Euler angles in radians; a pitch of ±90° gives ±π/2, since the arc sine's argument is clamped.</summary>
    public static Vector3 ToEuler(this Quaternion q) => new(
        MathF.Asin(Scalar.Clamp(2 * (q.x * q.w - q.y * q.z), -1, 1)),
        MathF.Atan2(2 * (q.y * q.w + q.z * q.x), 1 - 2 * (q.x * q.x + q.y * q.y)),
        MathF.Atan2(2 * (q.z * q.w + q.x * q.y), 1 - 2 * (q.z * q.z + q.x * q.x)));
}
