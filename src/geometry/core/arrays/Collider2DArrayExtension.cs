namespace Tarnel;

public static class Collider2DArrayExtension
{
    private const float MeetHalfway = 0.5f;
    private const float ReachNeighbour = 1;

    /// <summary>
    /// Closes the colliders into a ring: each becomes a polyline of three points that reaches towards its two neighbours, to
    /// the midpoints, or to their positions when <paramref name="overlay"/> is set. One collider alone is left as it is.
    /// </summary>
    public static void AsCircle(this List<EdgeCollider2D> edges, bool overlay)
    {
        var count = edges.Count;
        if (count <= 1)
            return;

        var reach = overlay ? ReachNeighbour : MeetHalfway;
        var points = Core.List.Get<Vector2>();
        for (var i = 0; i < count; i++)
        {
            var collider = edges[i];
            var previous = edges[i == 0 ? count - 1 : i - 1].Transform.position;
            var next = edges[i == count - 1 ? 0 : i + 1].Transform.position;
            var transform = collider.Transform;
            var center = transform.position;

            points.Clear();
            points.Add(transform.InverseTransformPoint(Towards(center, previous, reach)));
            points.Add(Vector2.Zero);
            points.Add(transform.InverseTransformPoint(Towards(center, next, reach)));
            collider.Points = points;
        }

        Core.List.Release(points);
    }

    private static Vector3 Towards(Vector3 center, Vector3 neighbour, float reach) =>
        new(center.x + reach * (neighbour.x - center.x), center.y + reach * (neighbour.y - center.y), 0);
}
