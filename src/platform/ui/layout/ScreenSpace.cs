namespace Lumwick.Platform.UI;

/// <summary>
/// Converts between screen pixels and rectangles. A null camera stands for an overlay canvas, whose world is the screen.
/// </summary>
public static class ScreenSpace
{
    public static Vector2 FromWorld(Vector3 point, Camera? camera) => camera.IsAlive() ? camera.WorldToScreenPoint(point) : point;

    /// <summary>
    /// The world point of the rectangle's plane under a screen point. False when the plane is seen edge-on or lies behind.
    /// </summary>
    public static bool TryScreenToWorld(this RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 world)
    {
        var ray = camera.IsAlive() ? camera.ScreenPointToRay(screenPoint) : new Ray(screenPoint, Vector3.Forward);
        var inFront = new Plane(rect.Forward, rect.position).Raycast(ray, out var distance);
        world = ray.GetPoint(distance);
        return camera.IsAlive() ? inFront : Math.Abs(rect.Forward.z) > Scalar.MinLength;
    }

    /// <summary>
    /// The point under a screen point in the space of <see cref="RectTransform.Rect"/>, inside the rectangle or not.
    /// </summary>
    public static bool TryScreenToLocal(this RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 local)
    {
        var hit = rect.TryScreenToWorld(screenPoint, camera, out var world);
        local = hit ? rect.InverseTransformPoint(world) : Vector3.Zero;
        return hit;
    }

    public static bool ContainsScreenPoint(this RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        rect.TryScreenToLocal(screenPoint, camera, out var local) && rect.Rect.Contains(local) && !IsFlattened(rect);

    // Scaled to nothing, a rectangle would take every point for its pivot.
    private static bool IsFlattened(RectTransform rect) =>
        Vector3.Cross(rect.TransformVector(Vector3.Right), rect.TransformVector(Vector3.Up)).Equals(Vector3.Zero);
}
