using System.Runtime.CompilerServices;
using Packed = System.Numerics.Matrix4x4;

namespace Lumwick.Platform;

/// <summary>A transformation of column vectors, stored column by column. A field is named by row, then column.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        (m00, m10, m20, m30) = (column0.x, column0.y, column0.z, column0.w);
        (m01, m11, m21, m31) = (column1.x, column1.y, column1.z, column1.w);
        (m02, m12, m22, m32) = (column2.x, column2.y, column2.z, column2.w);
        (m03, m13, m23, m33) = (column3.x, column3.y, column3.z, column3.w);
    }

    public static Matrix4x4 Zero => default;

    public static Matrix4x4 Identity => From(Packed.Identity);

    /// <summary>The inverse, or the zero matrix when there is none.</summary>
    public readonly Matrix4x4 Inverse => Packed.Invert(AsPacked, out var inverse) ? From(inverse) : Zero;

    public readonly Matrix4x4 Transpose => From(Packed.Transpose(AsPacked));

    public readonly float Determinant => AsPacked.GetDeterminant();

    public readonly Vector3 Position => new(m03, m13, m23);

    public readonly Quaternion Rotation => Quaternion.LookRotation(GetColumn(2), GetColumn(1));

    /// <summary>The lengths of the axes; a mirroring shows as a negative x.</summary>
    public readonly Vector3 LossyScale =>
        new(GetColumn(0).Magnitude * Scalar.Sign(Determinant), GetColumn(1).Magnitude, GetColumn(2).Magnitude);

    // System.Numerics stores rows and multiplies row vectors, so the same bytes mean the same transformation there.
    private readonly Packed AsPacked => Unsafe.BitCast<Matrix4x4, Packed>(this);

    public float this[int index]
    {
        readonly get => VectorParts.Of<Matrix4x4, float>(in this)[index];
        set => VectorParts.OfWritable<Matrix4x4, float>(ref this)[index] = value;
    }

    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    public static Matrix4x4 Translate(Vector3 offset) => From(Packed.CreateTranslation(offset.x, offset.y, offset.z));

    public static Matrix4x4 Rotate(Quaternion q) => From(Packed.CreateFromQuaternion(new(q.x, q.y, q.z, q.w)));

    public static Matrix4x4 Scale(Vector3 scale) => From(Packed.CreateScale(scale.x, scale.y, scale.z));

    /// <summary>Scales, then rotates, then translates.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Rotate(rotation);
        return new Matrix4x4(
            new Vector4(m.m00, m.m10, m.m20) * scale.x,
            new Vector4(m.m01, m.m11, m.m21) * scale.y,
            new Vector4(m.m02, m.m12, m.m22) * scale.z,
            new Vector4(position.x, position.y, position.z, 1));
    }

    /// <summary>The pose of something at one point that faces another.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.One);

    /// <summary>A parallel projection of a view that looks down -z, with depth from -1 to 1.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        m00 = 2 / (right - left),
        m11 = 2 / (top - bottom),
        m22 = 2 / (near - far),
        m03 = (right + left) / (left - right),
        m13 = (top + bottom) / (bottom - top),
        m23 = (far + near) / (near - far),
        m33 = 1,
    };

    /// <summary>A perspective projection of a view that looks down -z, with depth from -1 to 1.</summary>
    public static Matrix4x4 Perspective(float verticalDegrees, float aspect, float near, float far)
    {
        var focalLength = 1 / MathF.Tan(verticalDegrees * Scalar.DegToRad / 2);
        return new Matrix4x4
        {
            m00 = focalLength / aspect,
            m11 = focalLength,
            m22 = (far + near) / (near - far),
            m23 = 2 * far * near / (near - far),
            m32 = -1,
        };
    }

    public readonly Vector4 GetColumn(int column) => VectorParts.Of<Matrix4x4, Vector4>(in this)[column];

    public void SetColumn(int column, Vector4 value) => VectorParts.OfWritable<Matrix4x4, Vector4>(ref this)[column] = value;

    public readonly Vector4 GetRow(int row) => new(this[row, 0], this[row, 1], this[row, 2], this[row, 3]);

    public void SetRow(int row, Vector4 value) =>
        (this[row, 0], this[row, 1], this[row, 2], this[row, 3]) = (value.x, value.y, value.z, value.w);

    /// <summary>Transforms a point, with the perspective division.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p) => MultiplyPoint3x4(p) / (m30 * p.x + m31 * p.y + m32 * p.z + m33);

    /// <summary>Transforms a point by a matrix that is no projection.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => MultiplyVector(p) + Position;

    public readonly Vector3 MultiplyVector(Vector3 v) =>
        new(m00 * v.x + m01 * v.y + m02 * v.z, m10 * v.x + m11 * v.y + m12 * v.z, m20 * v.x + m21 * v.y + m22 * v.z);

    /// <summary>The transformation that applies the right operand first.</summary>
    public static Matrix4x4 operator *(in Matrix4x4 left, in Matrix4x4 right) => From(right.AsPacked * left.AsPacked);

    public static Vector4 operator *(in Matrix4x4 m, Vector4 v) =>
        m.GetColumn(0) * v.x + m.GetColumn(1) * v.y + m.GetColumn(2) * v.z + m.GetColumn(3) * v.w;

    public static bool operator ==(in Matrix4x4 left, in Matrix4x4 right) =>
        left.GetColumn(0) == right.GetColumn(0) && left.GetColumn(1) == right.GetColumn(1)
        && left.GetColumn(2) == right.GetColumn(2) && left.GetColumn(3) == right.GetColumn(3);

    public static bool operator !=(in Matrix4x4 left, in Matrix4x4 right) => !(left == right);

    public readonly bool Equals(Matrix4x4 other) => AsPacked.Equals(other.AsPacked);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode() => AsPacked.GetHashCode();

    public override readonly string ToString() => $"{GetRow(0)}\n{GetRow(1)}\n{GetRow(2)}\n{GetRow(3)}";

    private static Matrix4x4 From(Packed packed) => Unsafe.BitCast<Packed, Matrix4x4>(packed);
}
