namespace Lumwick.Orvu.SimWorld;

/// <summary>Meets rays with planes. A transform stands for the plane through its position, with its up as the normal.</summary>
public static class PlaneUtil
{
    /// <summary>Negative when the plane lies behind the ray's start; positive infinity when the ray is parallel to it.</summary>
    public static float GetDistanceToPlane(Vector3 rayOrigin, Vector3 rayDirection, Vector3 planeOrigin, Vector3 planeNormal) =>
        Vector3.Dot(rayDirection, planeNormal) is not 0 and var approach
            ? Vector3.Dot(planeOrigin - rayOrigin, planeNormal) / approach
            : float.PositiveInfinity;

    public static float GetDistanceToPlane(Ray ray, Vector3 planeOrigin, Vector3 planeNormal) =>
        GetDistanceToPlane(ray.Origin, ray.Direction, planeOrigin, planeNormal);

    public static float GetDistanceToPlane(Ray ray, Transform plane) => GetDistanceToPlane(ray, plane.position, plane.Up);

    /// <summary>The plane is taken to pass through its normal times its distance.</summary>
    public static float GetDistanceToPlane(Ray ray, Plane plane) =>
        GetDistanceToPlane(ray, plane.Normal * plane.Distance, plane.Normal);

    /// <summary>Not finite when the ray is parallel to the plane.</summary>
    public static Vector3 GetPointToPlane(Vector3 rayOrigin, Vector3 rayDirection, Vector3 planeOrigin, Vector3 planeNormal) =>
        rayOrigin + rayDirection * GetDistanceToPlane(rayOrigin, rayDirection, planeOrigin, planeNormal);

    public static Vector3 GetPointToPlane(Ray ray, Vector3 planeOrigin, Vector3 planeNormal) =>
        ray.GetPoint(GetDistanceToPlane(ray, planeOrigin, planeNormal));

    public static Vector3 GetPointToPlane(Ray ray, Transform plane) => ray.GetPoint(GetDistanceToPlane(ray, plane));

    /// <inheritdoc cref="GetDistanceToPlane(Ray, Plane)"/>
    public static Vector3 GetPointToPlane(Ray ray, Plane plane) => ray.GetPoint(GetDistanceToPlane(ray, plane));
}
