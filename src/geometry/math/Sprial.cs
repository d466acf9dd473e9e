using System.Runtime.InteropServices;

namespace Tarnel.Math;

/// <summary>
/// Points of a sunflower spiral: each turns by the golden angle, and the distance grows like the root of the step.
/// </summary>
/// <remarks>A 16-byte record: the radius, the direction and a padding word.</remarks>
[StructLayout(LayoutKind.Sequential, Size = 16)]
public struct Sprial(float radius)
{
    /// <summary>
    /// One clockwise turn by the golden angle (137.5°) under the column-dot multiplication of <see cref="Matrix2x2"/>.
    /// </summary>
    public static readonly Matrix2x2 Rotate = new(-0.7373689f, 0.6754903f, -0.6754903f, -0.7373689f);

    private float _radius = 1;
    private Vector2 _direction = new(0, radius);

    public Vector2 Next()
    {
        _radius += 1 / _radius;
        _direction = Rotate * _direction;
        return _direction * (_radius - 1);
    }
}
