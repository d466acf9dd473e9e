namespace Tarnel.Physics;

/// <summary>An open chain of points in the plane. It owns its points.</summary>
public struct EdgeCollider : IDisposable
{
    private NativeArray<Vector2> m_Points;

    public EdgeCollider(int capacity, Allocator allocator) => m_Points = new NativeArray<Vector2>(capacity, allocator);

    public readonly int PointCount => m_Points.Length;

    public readonly Vector2 GetPoint(int index) => m_Points[index];

    public readonly void SetPoint(int index, Vector2 point) => m_Points[index] = point;

    public void Dispose() => m_Points.Release();
}

/// <summary>The points of a polygon in the plane; whether it is closed is not represented. It owns its points.</summary>
public struct PolygonCollider : IDisposable
{
    private NativeArray<Vector2> m_Points;

    public PolygonCollider(int capacity, Allocator allocator) => m_Points = new NativeArray<Vector2>(capacity, allocator);

    public readonly int PointCount => m_Points.Length;

    public readonly Vector2 GetPoint(int index) => m_Points[index];

    public readonly void SetPoint(int index, Vector2 point) => m_Points[index] = point;

    public void Dispose() => m_Points.Release();
}

/// <summary>Collision between the point colliders, which this system does not respond to.</summary>
public static class PhysicsCore2D
{
    /// <summary>Has no effect: it walks the point pairs of both chains and moves nothing.</summary>
    public static void Collide(EdgeCollider edge0, float weight0, EdgeCollider edge1, float weight1)
    {
    }
}
