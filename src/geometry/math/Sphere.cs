namespace Tarnel.Math;

/// <summary>A sphere, convertible to and from (centre, radius) as a 4D vector.</summary>
public struct Sphere(Vector3 center, float radius)
{
    public Vector3 center = center;
    public float radius = radius;

    public static implicit operator Vector4(Sphere sphere) =>
        new(sphere.center.x, sphere.center.y, sphere.center.z, sphere.radius);

    public static implicit operator Sphere(Vector4 value) => new(value, value.w);

    /// <summary>Where the point lies; <paramref name="threshold"/> compares squared lengths.</summary>
    public readonly Geometry.Relation RelationPoint(Vector3 point, float threshold)
    {
        var distance = (center - point).SqrMagnitude;
        var reach = radius * radius;
        if (MathF.Abs(reach - distance) < threshold)
            return Geometry.Relation.Intersection;

        return reach > distance ? Geometry.Relation.Contain : Geometry.Relation.Separation;
    }
}
