namespace Lumwick.Orvu.Kits;

/// <summary>The plane that a drag moves a node on, and where a pointer's ray meets it.</summary>
internal static class DragPlane
{
    // Below this the ray runs along the plane and meets it nowhere.
    private const float ParallelDot = 8 * float.Epsilon;

    /// <summary>
    /// The plane through the point whose normal is <paramref name="normal"/> made unit long; a zero normal is taken from
    /// <paramref name="fallback"/>, and one too short to point anywhere gives a plane with a zero normal.
    /// </summary>
    public static Plane Through(Vector3 point, Vector3 normal, Vector3 fallback)
    {
        if (normal.SqrMagnitude < 1e-10f)
            normal = fallback;

        var unit = normal.Magnitude > 1e-5f ? normal / normal.Magnitude : Vector3.Zero;
        return new Plane(unit, -Vector3.Dot(unit, point));
    }

    /// <summary>How far along the ray it meets the plane, behind its origin too; false when it runs along the plane.</summary>
    public static bool TryMeet(Plane plane, Ray ray, out float distance)
    {
        var along = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(along) < ParallelDot)
        {
            distance = 0;
            return false;
        }

        distance = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.Distance) / along;
        return true;
    }
}
