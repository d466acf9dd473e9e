/*
 * Does arithmetic on four floats, with length, distance and normalising all built on a dot product
 * over the four, so w counts as much as x, y and z. Interpolation and stepping are composed from
 * the whole-vector operators. The indexer reads and writes the fields' own memory through
 * VectorParts, so the order in which the fields are declared decides which index is which.
 * Equality comes in two kinds: the operators tolerate small differences, Equals does not.
 */
namespace Lumwick.Platform;

/// <summary>Four floats: a homogeneous point, a tangent or a shader value.</summary>
public struct Vector4(float x, float y, float z = 0, float w = 0) : IEquatable<Vector4>
{
    public float x = x;
    public float y = y;
    public float z = z;
    public float w = w;

    public static Vector4 Zero => new(0, 0, 0, 0);

    public static Vector4 One => new(1, 1, 1, 1);

    public readonly float SqrMagnitude => Dot(this, this);

    public readonly float Magnitude => MathF.Sqrt(SqrMagnitude);

    /// <summary>The same direction at length one, or zero when the vector is too short to have a direction.</summary>
    public readonly Vector4 Normalized => Magnitude is var length and > Scalar.MinLength ? this / length : Zero;

    /// <summary>
    /// Index 0 is x and 3 is w; the span's bounds check throws for anything else. The setter writes
    /// through a reference to this value, not to a copy.
    /// </summary>
    public float this[int index]
    {
        readonly get => VectorParts.Of<Vector4, float>(in this)[index];
        set => VectorParts.OfWritable<Vector4, float>(ref this)[index] = value;
    }

    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static float Distance(Vector4 a, Vector4 b) => (a - b).Magnitude;

    public static Vector4 Min(Vector4 a, Vector4 b) =>
        new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Min(a.z, b.z), Math.Min(a.w, b.w));

    public static Vector4 Max(Vector4 a, Vector4 b) =>
        new(Math.Max(a.x, b.x), Math.Max(a.y, b.y), Math.Max(a.z, b.z), Math.Max(a.w, b.w));

    /// <summary>Multiplies component by component.</summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);

    public static Vector4 Lerp(Vector4 from, Vector4 to, float t) => LerpUnclamped(from, to, Scalar.Clamp01(t));

    /// <summary>
    /// Outside 0..1 this extrapolates: from 2 to 4 at t = 1.5 gives 5.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 from, Vector4 to, float t) => from + (to - from) * t;

    /// <summary>
    /// Stops at the target instead of passing it. From (0, 0) to (3, 4) the distance is 5, so a
    /// step of 2 gives (1.2, 1.6) and a step of 6 gives (3, 4). A negative step moves away from the
    /// target.
    /// </summary>
    public static Vector4 MoveTowards(Vector4 from, Vector4 to, float maxDistance)
    {
        var distance = Distance(from, to);
        // The zero test matters for a negative step, where the second test fails and the division
        // would yield NaN.
        return distance == 0 || distance <= maxDistance ? to : from + (to - from) / distance * maxDistance;
    }

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static Vector4 operator -(Vector4 v) => new(-v.x, -v.y, -v.z, -v.w);

    public static Vector4 operator *(Vector4 v, float factor) => new(v.x * factor, v.y * factor, v.z * factor, v.w * factor);

    public static Vector4 operator *(float factor, Vector4 v) => v * factor;

    /// <summary>
    /// A zero divisor does not throw; the components become infinite or NaN.
    /// </summary>
    public static Vector4 operator /(Vector4 v, float divisor) => new(v.x / divisor, v.y / divisor, v.z / divisor, v.w / divisor);

    /// <summary>
    /// With w at 0 the result acts as a direction in homogeneous terms; set w to 1 for a point.
    /// </summary>
    public static implicit operator Vector4(Vector3 v) => new(v.x, v.y, v.z, 0);

    public static implicit operator Vector4(Vector2 v) => new(v.x, v.y, 0, 0);

    /// <summary>
    /// Drops w without dividing by it, so a projected point needs that division first.
    /// </summary>
    public static implicit operator Vector3(Vector4 v) => new(v.x, v.y, v.z);

    public static implicit operator Vector2(Vector4 v) => new(v.x, v.y);

    /// <summary>Tolerates rounding errors, unlike <see cref="Equals(Vector4)"/>.</summary>
    public static bool operator ==(Vector4 left, Vector4 right) => (left - right).SqrMagnitude < Scalar.SameSqrDistance;

    public static bool operator !=(Vector4 left, Vector4 right) => !(left == right);

    /// <summary>
    /// Exact, and so consistent with GetHashCode, which the tolerant operator could not be: two
    /// vectors may be == and still hash differently. NaN equals NaN here, but not under ==.
    /// </summary>
    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2}, {w:F2})");
}
