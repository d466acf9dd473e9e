/*
 * Completes a frame from one unit axis by two cross products and derives its matrices on each
 * read.
 */
namespace Tarnel.Math;

/// <summary>A frame of three axes built around a given z axis.</summary>
public struct Coordinates
{
    private const float NearlyVertical = 0.99f;

    public Vector3 x;
    public Vector3 y;
    public Vector3 z;

    public Coordinates(Vector3 z)
    {
        // Up crossed with a nearly parallel z would be almost zero and normalize badly, so Right
        // steps in.
        var reference = MathF.Abs(z.y) < NearlyVertical ? Vector3.Up : Vector3.Right;
        this.z = z;
        y = Vector3.Cross(z, reference).Normalized;
        x = Vector3.Cross(z, y);
    }

    public readonly Matrix4x4 LocalToWorldMatrix => new(x, y, z, new Vector4(0, 0, 0, 1));

    public readonly Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;
}
