namespace Lumwick.Orvu.MathLib;

/// <summary>Tests against triangles.</summary>
public static class TriangleTools
{
    public static bool IsPointInsideTriangle(Vector3 point, Vector3 triangle0, Vector3 triangle1, Vector3 triangle2) =>
        IsPointInsideTriangle(
            point, triangle0, triangle1, triangle2, Vector3.Cross(triangle1 - triangle0, triangle2 - triangle0));

    /// <summary>
    /// Whether the point lies within the triangle as seen along the normal; points on an edge count. A triangle whose corners'
    /// cross product is zero by the engine's equality of vectors, however thin or small it is otherwise, holds nothing.
    /// </summary>
    public static bool IsPointInsideTriangle(
        Vector3 point, Vector3 triangle0, Vector3 triangle1, Vector3 triangle2, Vector3 triangleNormal)
    {
        if (Vector3.Cross(triangle1 - triangle0, triangle2 - triangle0).SqrMagnitude < Scalar.MinLength * Scalar.MinLength)
        {
            return false;
        }

        var (a, b, c) = (triangle0 - point, triangle1 - point, triangle2 - point);
        return Vector3.Dot(Vector3.Cross(a, b), triangleNormal) >= 0
            && Vector3.Dot(Vector3.Cross(b, c), triangleNormal) >= 0
            && Vector3.Dot(Vector3.Cross(c, a), triangleNormal) >= 0;
    }
}
