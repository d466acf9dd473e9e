namespace Lumwick.Orvu.Kits;

/// <summary>
/// Ray queries from a camera, towards a screen point or a world point, and downwards from a transform. Every layer is
/// searched unless a mask says otherwise.
/// </summary>
public static class RayExtension
{
    private const float Reach = 2000;
    private const float DownReach = 100;
    private const float DownPointReach = 1000;
    private const float TinyLength = 1e-5f;

    /// <summary>Whether a hit of the ray is a collider of the node itself, not of one of its children.</summary>
    public static bool IsRayHit(this SceneNode node, Ray ray, int layerMask = -1)
    {
        foreach (var hit in Physics.RaycastAll(ray, Reach, layerMask))
        {
            if (hit.Collider?.Node == node)
                return true;
        }

        return false;
    }

    public static bool IsRayHit(this SceneNode node, Camera camera, Vector2 screenPosition, int layerMask = -1) =>
        node.IsRayHit(ScreenRay(camera, screenPosition), layerMask);

    public static bool IsRayHit(this SceneNode node, Camera camera, Vector3 worldPosition, int layerMask = -1) =>
        node.IsRayHit(RayTowards(camera, worldPosition), layerMask);

    /// <summary>The node of the nearest hit, that of its body when the collider has one; none without a hit.</summary>
    public static SceneNode? RayHit(this Ray ray, int layerMask = -1) =>
        Physics.Raycast(ray, out var hit, Reach, layerMask) ? hit.Node : null;

    public static SceneNode? RayHit(this Camera camera, Vector2 screenPosition, int layerMask = -1) =>
        ScreenRay(camera, screenPosition).RayHit(layerMask);

    public static SceneNode? RayHit(this Camera camera, Vector3 worldPosition, int layerMask = -1) =>
        RayTowards(camera, worldPosition).RayHit(layerMask);

    /// <summary>Whether the ray from the camera towards the position hits anything.</summary>
    public static bool IsInArea(this Camera camera, Vector3 position, int layerMask = -1) =>
        Physics.Raycast(RayTowards(camera, position), out _, Reach, layerMask);

    public static RaycastHit[] GetRayDownHits(this Transform transform, int layerMask = -1, Vector3 offset = default) =>
        Physics.RaycastAll(DownRay(transform, offset), DownReach, layerMask);

    public static bool IsRayDownHit(this SceneNode node, Transform transform, int layerMask = -1)
    {
        foreach (var hit in transform.GetRayDownHits(layerMask))
        {
            if (hit.Collider?.Node == node)
                return true;
        }

        return false;
    }

    /// <summary>Where the down ray first meets a collider of the node; the zero vector when it does not.</summary>
    public static Vector3 GetRayDownHitPoint(this SceneNode node, Transform transform, int layerMask = -1,
        Vector3 offset = default)
    {
        foreach (var hit in transform.GetRayDownHits(layerMask, offset))
        {
            if (hit.Collider?.Node == node)
                return hit.Point;
        }

        return Vector3.Zero;
    }

    /// <summary>Where the down ray meets the nearest collider; the zero vector when it meets none.</summary>
    public static Vector3 GetRayDownHitPoint(this Transform transform, int layerMask = -1, Vector3 offset = default) =>
        Physics.Raycast(DownRay(transform, offset), out var hit, DownPointReach, layerMask) ? hit.Point : Vector3.Zero;

    public static SceneNode? RayDownHit(this Transform transform, int layerMask = -1, Vector3 offset = default) =>
        DownRay(transform, offset).RayHit(layerMask);

    private static Ray ScreenRay(Camera camera, Vector2 screenPosition) =>
        camera.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0));

    private static Ray RayTowards(Camera camera, Vector3 target)
    {
        var origin = camera.Transform.position;
        return new Ray(origin, Direction(target - origin));
    }

    private static Ray DownRay(Transform transform, Vector3 offset) =>
        new(transform.position + offset, Direction(transform.TransformDirection(Vector3.Down)));

    private static Vector3 Direction(Vector3 vector) => vector.Magnitude > TinyLength ? vector / vector.Magnitude : Vector3.Zero;
}
