namespace Tarnel;

/// <summary>Projection properties, rigid inverses and plane transforms of 4×4 matrices.</summary>
public static class Matrix4x4Extension
{
    private const float FullAngleInDegrees = 114.59156f;

    public static bool IsOtrhographic(this in Matrix4x4 glProjection) => glProjection.m32 == 0;

    public static void ResolveOrthoProperties(
        this in Matrix4x4 glProjection,
        out float left, out float right, out float bottom, out float top, out float near, out float far)
    {
        left = (-1 - glProjection.m03) / glProjection.m00;
        right = (1 - glProjection.m03) / glProjection.m00;
        bottom = (-1 - glProjection.m13) / glProjection.m11;
        top = (1 - glProjection.m13) / glProjection.m11;
        near = (glProjection.m23 + 1) / glProjection.m22;
        far = (glProjection.m23 - 1) / glProjection.m22;
    }

    /// <summary>
    /// Near and far planes, the full vertical field of view in degrees and the aspect of a perspective projection.
    /// </summary>
    public static void ResolvePerspectivePropertices(
        this in Matrix4x4 glProjection, out float near, out float far, out float fov, out float aspect)
    {
        near = glProjection.m23 / (glProjection.m22 - 1);
        far = glProjection.m23 / (glProjection.m22 + 1);
        fov = MathF.Atan(1 / glProjection.m11) * FullAngleInDegrees;
        aspect = glProjection.m11 / glProjection.m00;
    }

    /// <summary>The inverse of a rotation plus translation; wrong for any matrix that scales or shears.</summary>
    public static Matrix4x4 FastInverse(this in Matrix4x4 matrix)
    {
        var inverse = new Matrix4x4
        {
            m00 = matrix.m00, m01 = matrix.m10, m02 = matrix.m20,
            m10 = matrix.m01, m11 = matrix.m11, m12 = matrix.m21,
            m20 = matrix.m02, m21 = matrix.m12, m22 = matrix.m22,
            m33 = 1,
        };
        var translation = inverse.MultiplyVector(matrix.Position);
        (inverse.m03, inverse.m13, inverse.m23) = (-translation.x, -translation.y, -translation.z);
        return inverse;
    }

    /// <summary>The plane moved by the matrix. The normal is not multiplied by the inverse transpose.</summary>
    public static Plane MultiplyPlane(this in Matrix4x4 matrix, in Plane plane)
    {
        var normal = matrix.MultiplyVector(plane.Normal).Normalized;
        var point = matrix.MultiplyPoint3x4(-plane.Distance * plane.Normal);
        return new Plane(normal, -Vector3.Dot(normal, point));
    }
}
