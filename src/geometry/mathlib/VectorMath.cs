namespace Lumwick.Orvu.MathLib;

/// <summary>Rotations, projections and signed angles of vectors. Angles are degrees.</summary>
public static class VectorMath
{
    /// <summary>Above this dot product with the identity, a rotation leaves vectors as they are.</summary>
    private const float IdentityDot = 0.999999f;

    /// <summary>
    /// The matrix whose first three columns are a frame's x (up × forward), up and forward axes. It takes directions in that
    /// frame to the space the axes are given in; its transpose goes back, as a look-at needs for axes declared on its pivot.
    /// </summary>
    public static Matrix4x4 AxesMatrix(Vector3 forward, Vector3 up)
    {
        var matrix = Matrix4x4.Identity;
        matrix.SetColumn(0, Vector3.Cross(up, forward));
        matrix.SetColumn(1, up);
        matrix.SetColumn(2, forward);
        return matrix;
    }

    /// <summary>The vector rotated by the quaternion; the vector itself for a rotation that is the identity.</summary>
    public static Vector3 GetVector3Rotate(Vector3 originVector, Quaternion offset) =>
        Quaternion.Dot(offset, Quaternion.Identity) > IdentityDot ? originVector : Rotate(originVector, offset);

    /// <summary>The vector rotated first by <paramref name="offset1"/>, then by <paramref name="offset2"/>.</summary>
    public static Vector3 GetVector3Rotate(Vector3 originVector, Quaternion offset1, Quaternion offset2)
    {
        var turned = offset2 * offset1 * Pure(originVector) * Quaternion.Inverse(offset1) * Quaternion.Inverse(offset2);
        return new Vector3(turned.x, turned.y, turned.z);
    }

    /// <summary>The point rotated about a centre.</summary>
    public static Vector3 GetPositionAfterRotate(Vector3 originPos, Vector3 centrePos, Quaternion rotation) =>
        rotation.w > IdentityDot ? originPos : centrePos + GetVector3Rotate(originPos - centrePos, rotation);

    public static Quaternion GetOffsetByAngleAxis(Vector3 axis, float angle) => Quaternion.AngleAxis(angle, axis);

    /// <summary>The projection of one vector onto another; a zero target gives NaN.</summary>
    public static Vector3 VectorProjection(Vector3 origin, Vector3 target)
    {
        var length = target.Magnitude;
        return Vector3.Dot(origin, target) / (length * length) * target;
    }

    public static Vector2 VectorProjection(Vector2 origin, Vector2 target)
    {
        var length = target.Magnitude;
        return Vector2.Dot(origin, target) / (length * length) * target;
    }

    /// <summary>The part of a vector in the plane of the normal.</summary>
    public static Vector3 VectorProjectionSurface(Vector3 origin, Vector3 normal) => origin - VectorProjection(origin, normal);

    /// <summary>
    /// The angle from one vector to the other, positive when their cross product points along <paramref name="axis"/>. Zero
    /// vectors and NaN give 0.
    /// </summary>
    public static float GetVectorAngle(Vector3 origin, Vector3 target, Vector3 axis)
    {
        if (origin.Magnitude == 0 || target.Magnitude == 0)
        {
            return 0;
        }

        // Clamped, because rounding takes the dot product of opposite unit vectors just below -1.
        var dot = Math.Clamp(Vector3.Dot(origin.Normalized, target.Normalized), -1f, 1f);
        var angle = MathF.Acos(dot);
        if (float.IsNaN(angle))
        {
            return 0;
        }

        return Vector3.Dot(Vector3.Cross(origin, target), axis) > 0 ? angle * Scalar.RadToDeg : -angle * Scalar.RadToDeg;
    }

    /// <summary>The signed angle between the parts of two vectors that are perpendicular to the axis.</summary>
    public static float GetProjectionAngle(Vector3 origin, Vector3 target, Vector3 axis) =>
        GetVectorAngle(origin - VectorProjection(origin, axis), target - VectorProjection(target, axis), axis);

    private static Vector3 Rotate(Vector3 vector, Quaternion rotation)
    {
        var turned = rotation * Pure(vector) * Quaternion.Inverse(rotation);
        return new Vector3(turned.x, turned.y, turned.z);
    }

    private static Quaternion Pure(Vector3 vector) => new(vector.x, vector.y, vector.z, 0);
}
