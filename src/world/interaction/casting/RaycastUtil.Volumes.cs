namespace Lumwick.Orvu.SimWorld;

public static partial class RaycastUtil
{
    private const int AxisCount = 3;

    /// <summary>
    /// Meets a ray with the box's world bounds. For a ray that starts inside, the near point lies behind its start.
    /// </summary>
    public static bool TryIntersectBox(Ray ray, BoxCollider box, out IntersectInfo info)
    {
        info = default;
        var bounds = box.Bounds;
        Vector3 entries = default, exits = default;
        var (near, far) = (float.NegativeInfinity, float.PositiveInfinity);
        for (var axis = 0; axis < AxisCount; axis++)
        {
            var toMin = (bounds.Min[axis] - ray.Origin[axis]) / ray.Direction[axis];
            var toMax = (bounds.Max[axis] - ray.Origin[axis]) / ray.Direction[axis];
            (entries[axis], exits[axis]) = (MathF.Min(toMin, toMax), MathF.Max(toMin, toMax));
            (near, far) = (MathF.Max(near, entries[axis]), MathF.Min(far, exits[axis]));
        }

        if (near > far || far < 0)
            return false;

        info = new(ray.GetPoint(near), FaceNormal(ray, entries, near), ray.GetPoint(far), FaceNormal(ray, exits, far));
        return true;
    }

    /// <summary>
    /// The radius is not scaled. A ray that starts inside has both points at its exit, if the centre lies ahead.
    /// </summary>
    public static bool TryIntersectSphere(Ray ray, SphereCollider sphere, out IntersectInfo info)
    {
        info = default;
        var center = sphere.Bounds.center;
        var toCenter = center - ray.Origin;
        var along = Vector3.Dot(toCenter, ray.Direction);
        var sqrHalfChord = sphere.Radius * sphere.Radius - (toCenter.SqrMagnitude - along * along);
        if (along < 0 || sqrHalfChord < 0)
            return false;

        var halfChord = MathF.Sqrt(sqrHalfChord);
        var far = ray.GetPoint(along + halfChord);
        var near = along < halfChord ? far : ray.GetPoint(along - halfChord);
        info = new IntersectInfo(near, (near - center).Normalized, far, (center - far).Normalized);
        return true;
    }

    /// <summary>The normal, turned against the ray, of the face that it crosses at a distance.</summary>
    private static Vector3 FaceNormal(Ray ray, Vector3 crossings, float distance)
    {
        for (var axis = 0; axis < AxisCount; axis++)
        {
            if (crossings[axis] == distance)
                return new Vector3 { [axis] = ray.Direction[axis] >= 0 ? -1 : 1 };
        }

        throw new InvalidOperationException();
    }

    /// <summary>Where a ray enters and leaves a volume. The near normal points out of it, the far one into it.</summary>
    public readonly record struct IntersectInfo(Vector3 Near, Vector3 NearNormal, Vector3 Far, Vector3 FarNormal);
}
