/*
 * Provides plane vector arithmetic on two floats, with results returned as new values. Angles and
 * damping are handed to Vector3 through the implicit conversions at the end of the type, which add
 * a z of 0 on the way in and drop z on the way out. Two kinds of equality live side by side: the
 * == operator forgives small differences, while Equals and the hash code are exact.
 */
namespace Lumwick.Platform;

/// <summary>A point or direction in a plane.</summary>
public struct Vector2(float x, float y) : IEquatable<Vector2>
{
    public float x = x;
    public float y = y;

    public static Vector2 Zero => new(0, 0);

    public static Vector2 One => new(1, 1);

    public static Vector2 Up => new(0, 1);

    public static Vector2 Down => new(0, -1);

    public static Vector2 Right => new(1, 0);

    public static Vector2 Left => new(-1, 0);

    public readonly float SqrMagnitude => Dot(this, this);

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The same direction at length one, or zero when the vector is too short to have a direction.</summary>
    public readonly Vector2 Normalized => Magnitude is var length and > Scalar.MinLength ? this / length : Zero;

    public float this[int index]
    {
        readonly get => VectorParts.Of<Vector2, float>(in this)[index];
        // Passes this struct by reference, so that the assignment reaches its own component and
        // not a copy.
        set => VectorParts.OfWritable<Vector2, float>(ref this)[index] = value;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => (a - b).Magnitude;

    public static Vector2 Min(Vector2 a, Vector2 b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));

    /// <summary>Multiplies component by component.</summary>
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static Vector2 Lerp(Vector2 from, Vector2 to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    /// <summary>
    /// A t outside 0 to 1 carries on along the line: from 2 to 6 with t 1.5 gives 8, where Lerp
    /// would stop at 6.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var distance = Distance(from, to);
        // Landing on the target exactly avoids overshoot, and the test for zero keeps the division
        // valid even if maxDistance is negative. From (0, 0) to (3, 4) with a maximum of 2, the
        // distance is 5 and the step is (1.2, 1.6).
        return distance == 0 || distance <= maxDistance ? to : from + (to - from) / distance * maxDistance;
    }

    /// <summary>
    /// Comparing squares spares the square root for vectors that are short enough. A zero vector
    /// fails the strict test and comes back as it is, so it is never divided by its length.
    /// </summary>
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength) =>
        v.SqrMagnitude > maxLength * maxLength ? v / v.Magnitude * maxLength : v;

    /// <summary>
    /// The normal must have unit length, or the part taken away has the wrong size. For (1, -1) and
    /// normal (0, 1) the dot product is -1, which gives (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 direction, Vector2 normal) => direction - 2 * Dot(direction, normal) * normal;

    /// <summary>The vector turned a quarter counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.y, v.x);

    /// <summary>The angle between two directions, from 0 to 180 degrees.</summary>
    public static float Angle(Vector2 from, Vector2 to) => Vector3.Angle(from, to);

    /// <summary>The angle between two directions in degrees, positive when counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) => Vector3.SignedAngle(from, to, Vector3.Forward);

    /// <inheritdoc cref="Scalar.SmoothDamp"/>
    public static Vector2 SmoothDamp(
        Vector2 from, Vector2 to, ref Vector2 velocity, float smoothTime, float maxSpeed, float delta)
    {
        // The ref parameter needs a Vector3 variable, so the velocity is converted here and copied
        // back after the call. With z at 0 in all the inputs, the motion stays in the plane.
        Vector3 spatialVelocity = velocity;
        var result = Vector3.SmoothDamp(from, to, ref spatialVelocity, smoothTime, maxSpeed, delta);
        velocity = spatialVelocity;
        return result;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);

    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);

    public static Vector2 operator -(Vector2 v) => new(-v.x, -v.y);

    public static Vector2 operator *(Vector2 v, float factor) => new(v.x * factor, v.y * factor);

    public static Vector2 operator *(float factor, Vector2 v) => v * factor;

    public static Vector2 operator /(Vector2 v, float divisor) => new(v.x / divisor, v.y / divisor);

    public static Vector2 operator *(Vector2 a, Vector2 b) => Scale(a, b);

    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);

    /// <summary>
    /// Being implicit, this drops z without any cast showing at the place of use.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);

    /// <summary>Tolerates rounding errors, unlike <see cref="Equals(Vector2)"/>.</summary>
    public static bool operator ==(Vector2 left, Vector2 right) => (left - right).SqrMagnitude < Scalar.SameSqrDistance;

    public static bool operator !=(Vector2 left, Vector2 right) => !(left == right);

    /// <summary>
    /// Exact, so that it agrees with GetHashCode in sets and dictionaries. (0, 0) and (0.000001, 0)
    /// are the same by == but different here.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2})");
}
