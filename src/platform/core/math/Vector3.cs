/*
 * Provides the vector arithmetic for three dimensions, and also does the angle and damping work
 * for Vector2 and Scalar. Slerp and RotateTowards share one scheme: they treat direction and
 * length separately, turning the unit direction about TurnAxis with a Quaternion and then scaling
 * it to the new length. Vectors too short to have a direction fall back to straight-line movement.
 * SmoothDamp keeps its state in the caller's velocity, which must be passed back in on the next
 * step.
 */
namespace Lumwick.Platform;

/// <summary>A point or direction in left-handed space: +x right, +y up, +z forward.</summary>
public struct Vector3(float x, float y, float z = 0) : IEquatable<Vector3>
{
    public float x = x;
    public float y = y;
    public float z = z;

    public static Vector3 Zero => new(0, 0, 0);

    public static Vector3 One => new(1, 1, 1);

    public static Vector3 Up => new(0, 1, 0);

    public static Vector3 Down => new(0, -1, 0);

    public static Vector3 Right => new(1, 0, 0);

    public static Vector3 Left => new(-1, 0, 0);

    public static Vector3 Forward => new(0, 0, 1);

    public static Vector3 Back => new(0, 0, -1);

    public readonly float SqrMagnitude => Dot(this, this);

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The same direction at length one, or zero when the vector is too short to have a direction.</summary>
    public readonly Vector3 Normalized => Magnitude is var length and > Scalar.MinLength ? this / length : Zero;

    public float this[int index]
    {
        readonly get => VectorParts.Of<Vector3, float>(in this)[index];
        set => VectorParts.OfWritable<Vector3, float>(ref this)[index] = value;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static float Distance(Vector3 a, Vector3 b) => (a - b).Magnitude;

    public static Vector3 Min(Vector3 a, Vector3 b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z));

    /// <summary>Multiplies component by component.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Lerp(Vector3 from, Vector3 to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var distance = Distance(from, to);
        return distance == 0 || distance <= maxDistance ? to : from + (to - from) / distance * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength) =>
        v.SqrMagnitude > maxLength * maxLength ? v / v.Magnitude * maxLength : v;

    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2 * Dot(direction, normal) * normal;

    /// <summary>
    /// The result is perpendicular to both inputs, and swapping them flips its sign. Right crossed
    /// with Up gives Forward. Parallel inputs give zero, which TurnAxis relies on to detect them.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>
    /// Dividing by the squared length means that onto needn't be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) has a factor of 6 / 4 and gives (3, 0, 0). The guard returns zero instead of dividing
    /// by zero.
    /// </summary>
    public static Vector3 Project(Vector3 v, Vector3 onto) =>
        onto.SqrMagnitude is var sqrLength and > float.Epsilon ? onto * (Dot(v, onto) / sqrLength) : Zero;

    /// <summary>
    /// Removes the part along the normal, so a zero normal leaves the vector unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) => v - Project(v, normal);

    /// <summary>The angle between two directions, from 0 to 180 degrees; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to) =>
        from.SqrMagnitude * to.SqrMagnitude > 0 ? MathF.Atan2(Cross(from, to).Magnitude, Dot(from, to)) * Scalar.RadToDeg : 0;

    /// <summary>The angle between two directions in degrees, negative when the turn goes against the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Scalar.Sign(Dot(axis, Cross(from, to)));

    /// <summary>Turns the direction at an even rate while the length changes linearly.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t) => SlerpUnclamped(from, to, Scalar.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 from, Vector3 to, float t)
    {
        // Without a direction there is no angle or axis to turn by, so the vectors are blended in
        // a straight line.
        if (from.Normalized == Zero || to.Normalized == Zero)
        {
            return LerpUnclamped(from, to, t);
        }

        // The share t applies to the angle here and to the length below. From (1, 0, 0) to (0, 3,
        // 0) with t 0.5, the turn is 45 degrees and the length 2, giving about (1.41, 1.41, 0).
        var turn = Quaternion.AngleAxis(Angle(from, to) * t, TurnAxis(from, to));
        return turn * from.Normalized * Scalar.LerpUnclamped(from.Magnitude, to.Magnitude, t);
    }

    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians, float maxLengthChange)
    {
        if (from.Normalized == Zero || to.Normalized == Zero)
        {
            return MoveTowards(from, to, maxLengthChange);
        }

        // The limit arrives in radians while Angle and AngleAxis work in degrees, hence the
        // conversion. Taking the smaller angle stops the turn at the target direction.
        var turn = Quaternion.AngleAxis(Math.Min(Angle(from, to), maxRadians * Scalar.RadToDeg), TurnAxis(from, to));
        return turn * from.Normalized * Scalar.MoveTowards(from.Magnitude, to.Magnitude, maxLengthChange);
    }

    /// <inheritdoc cref="Scalar.SmoothDamp"/>
    public static Vector3 SmoothDamp(
        Vector3 from, Vector3 to, ref Vector3 velocity, float smoothTime, float maxSpeed, float delta)
    {
        const float minSmoothTime = 1e-4f;
        // Keeps the division below finite when the smooth time is zero or negative.
        smoothTime = Math.Max(smoothTime, minSmoothTime);
        var frequency = 2 / smoothTime;
        var decay = MathF.Exp(-frequency * delta);
        // Limits speed by limiting the distance the spring feels. With from 10, to 0, maxSpeed 4
        // and smoothTime 0.5, the offset is 2, so this step aims at 8. An infinite maxSpeed leaves
        // the offset whole.
        var offset = ClampMagnitude(from - to, maxSpeed * smoothTime);
        // This must use the incoming velocity, so it comes before the update. At rest, going from
        // 0 to 1 with smoothTime 1 and delta 0.5, frequency is 2, offset -1 and drift -1; the new
        // velocity is about 0.74 and the result about 0.26.
        var drift = (velocity + frequency * offset) * delta;
        velocity = (velocity - frequency * drift) * decay;

        var result = from - offset + (offset + drift) * decay;
        // A positive product means that the result lies beyond the target in the direction of
        // travel: from 0 to 10, a result of 10.5 gives 10 * 0.5. The code below then stops at the
        // target and clears the velocity, so the next step doesn't carry it past.
        if (Dot(to - from, result - to) <= 0)
        {
            return result;
        }

        velocity = Zero;
        return to;
    }

    /// <summary>The axis of the shortest turn between two directions; any perpendicular when they lie on one line.</summary>
    internal static Vector3 TurnAxis(Vector3 from, Vector3 to)
    {
        // With unit inputs the cross product's length is the sine of the angle, so the test for
        // parallel directions doesn't depend on how long the vectors were.
        from = from.Normalized;
        var axis = Cross(from, to.Normalized).Normalized;
        // For parallel or opposite directions a helper axis is flattened against from. Right
        // replaces Up when from is nearly vertical, since Up would then leave almost nothing after
        // the projection.
        return axis != Zero ? axis : ProjectOnPlane(Math.Abs(from.y) < 0.9f ? Up : Right, from).Normalized;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static Vector3 operator -(Vector3 v) => new(-v.x, -v.y, -v.z);

    public static Vector3 operator *(Vector3 v, float factor) => new(v.x * factor, v.y * factor, v.z * factor);

    public static Vector3 operator *(float factor, Vector3 v) => v * factor;

    public static Vector3 operator /(Vector3 v, float divisor) => new(v.x / divisor, v.y / divisor, v.z / divisor);

    /// <summary>Tolerates rounding errors, unlike <see cref="Equals(Vector3)"/>.</summary>
    public static bool operator ==(Vector3 left, Vector3 right) => (left - right).SqrMagnitude < Scalar.SameSqrDistance;

    public static bool operator !=(Vector3 left, Vector3 right) => !(left == right);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");
}
