using Tarnel.Math;

namespace Tarnel.Shape;

/// <summary>
/// A view of vertices, indices and a hierarchy built over their triangles, answering exact ray casts and whether a point lies
/// inside the closed surface. It owns nothing.
/// </summary>
public struct GeometricMesh
{
    private const int InsideVotes = 3;

    private static readonly Vector3[] m_Directions =
        [new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)];

    private readonly NativeArray<Vector3> m_Vertices;
    private readonly NativeArray<int> m_Indices;
    private readonly BoundingVolumeHierarchy m_Hierarchy;

    public GeometricMesh(NativeArray<Vector3> vertices, NativeArray<int> indices, BoundingVolumeHierarchy hierarchy) =>
        (m_Vertices, m_Indices, m_Hierarchy) = (vertices, indices, hierarchy);

    /// <summary>The nearest triangle that the ray meets in front of its origin, from either side, with its unit normal.</summary>
    public readonly bool Raycast(Ray ray, out float hitDistance, out Vector3 hitNormal, out int triangleIndex)
    {
        (hitDistance, hitNormal, triangleIndex) = (float.MaxValue, Vector3.Up, -1);
        var tester = new TriangleTester(this);
        var nearest = m_Hierarchy.RaycastNearest(ray, ref tester, out var distance);
        if (nearest == BoundingVolumeHierarchy.NoPrimitive)
            return false;

        (hitDistance, triangleIndex) = (distance, (int)nearest);
        // Divided by its own length, so that the normal of a small triangle is as sound as that of a large one.
        var normal = GetTriangle(triangleIndex).Normal;
        hitNormal = normal.Magnitude is var length and > 0 ? normal / length : Vector3.Zero;
        return true;
    }

    /// <summary>
    /// Whether the point lies inside the closed surface, whose normals face outwards, and at least <paramref name="minDistance"/>
    /// from it along the six axis directions: at least four of the six rays must leave through an outward face.
    /// </summary>
    public readonly bool Contain(Vector3 point, float minDistance)
    {
        var leaving = 0;
        foreach (var direction in m_Directions)
        {
            if (!Raycast(new Ray(point, direction), out var distance, out var normal, out _))
                continue;

            if (distance < minDistance)
                return false;

            if (Vector3.Dot(direction, normal) > 0)
                leaving++;
        }

        return leaving > InsideVotes;
    }

    private readonly Math.Triangle GetTriangle(int index) => new(
        m_Vertices.RefValue(m_Indices.RefValue(3 * index)),
        m_Vertices.RefValue(m_Indices.RefValue(3 * index + 1)),
        m_Vertices.RefValue(m_Indices.RefValue(3 * index + 2)));

    private readonly struct TriangleTester(GeometricMesh mesh) : IPrimitiveRayTester
    {
        public bool Raycast(uint primitive, Ray ray, out float distance) =>
            mesh.GetTriangle((int)primitive).Raycast(ray, out distance);
    }
}
