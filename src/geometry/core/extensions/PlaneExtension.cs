namespace Tarnel;

/// <summary>Mirroring, offsetting and projecting with planes.</summary>
public static class PlaneExtension
{
    public static Vector3 GetMirrorPoint(this Plane plane, Vector3 point) =>
        point - 2 * (Vector3.Dot(plane.Normal, point) + plane.Distance) * plane.Normal;

    public static Plane GetOffsetPlane(this Plane plane, float offset) => new(plane.Normal, plane.Distance + offset);

    /// <summary>The vector without its part along the normal; the distance is not used.</summary>
    public static Vector3 GetProjection(this Plane plane, Vector3 vector) =>
        vector - plane.Normal * Vector3.Dot(plane.Normal, vector);

    /// <summary>The plane's 16 bytes read as another value.</summary>
    public static M As<M>(this Plane plane)
        where M : unmanaged => plane.Cast<Plane, M>();
}

public static class ColorExtension
{
    /// <summary>The colour's 16 bytes read as another value.</summary>
    public static M As<M>(this Color color)
        where M : unmanaged => color.Cast<Color, M>();
}
