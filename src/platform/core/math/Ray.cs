namespace Lumwick.Platform;

/// <summary>A half-line; its direction always has unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 Direction { get; init => field = value.Normalized; } = Direction.Normalized;

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
