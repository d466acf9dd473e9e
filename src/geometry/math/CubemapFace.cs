namespace Tarnel.Math;

/// <summary>The faces of a cube map, in the order in which they are stored.</summary>
public enum CubemapFace
{
    PositiveX = 0,
    NegativeX = 1,
    PositiveY = 2,
    NegativeY = 3,
    PositiveZ = 4,
    NegativeZ = 5,
}
