namespace Tarnel;

/// <summary>Cells, octahedral codes, Morton codes and turning of 3D vectors. Angles are degrees.</summary>
public static class Vector3Extension
{
    private const float MinOctahedralLength = 0.000001f;

    public static Vector3 Abs(this Vector3 value) => new(MathF.Abs(value.x), MathF.Abs(value.y), MathF.Abs(value.z));

    /// <summary>The largest component: x against y first, then against z.</summary>
    public static float MaxValue(this Vector3 value) => MathF.Max(MathF.Max(value.x, value.y), value.z);

    public static Vector3Int FloorToInt(this Vector3 value) =>
        new((int)MathF.Floor(value.x), (int)MathF.Floor(value.y), (int)MathF.Floor(value.z));

    /// <summary>The grid cell of a position: each component divided by the cell size, then floored.</summary>
    public static Vector3Int GetIndex(this Vector3 position, float cellSize) =>
        new Vector3(position.x / cellSize, position.y / cellSize, position.z / cellSize).FloorToInt();

    /// <summary>The octahedral code of a direction; the lower hemisphere is folded outwards.</summary>
    public static Vector2 PackOctQuadEncode(this Vector3 direction)
    {
        var sum = MathF.Max(MathF.Abs(direction.x) + MathF.Abs(direction.y) + MathF.Abs(direction.z), MinOctahedralLength);
        var (x, y, z) = (direction.x / sum, direction.y / sum, direction.z / sum);
        var fold = Scalar.Clamp01(-z);
        return new Vector2(x + (x >= 0 ? fold : -fold), y + (y >= 0 ? fold : -fold));
    }

    /// <summary>Moves the low 10 bits of the value to bits 0, 3, 6, ... 27.</summary>
    public static uint ExpandBits(this uint value)
    {
        value = (value * 0x00010001u) & 0xFF0000FFu;
        value = (value * 0x00000101u) & 0x0F00F00Fu;
        value = (value * 0x00000011u) & 0xC30C30C3u;
        value = (value * 0x00000005u) & 0x49249249u;
        return value;
    }

    /// <summary>
    /// A 30-bit Morton code. With each axis scaled to 0 .. 1024, x gives 10 bits, y 9 and z 8: y and z are shifted before they
    /// are spread, so this is not the plain interleave of three equal coordinates.
    /// </summary>
    public static uint ToMorton(this Vector3 vec3)
    {
        var x = ToBits(vec3.x);
        var y = ToBits(vec3.y) >> 1;
        var z = ToBits(vec3.z) >> 2;
        return (x.ExpandBits() * 4) | (y.ExpandBits() * 2) | z.ExpandBits();
    }

    /// <summary>Turns in the xy plane towards the target by at most <paramref name="maxDegree"/>; the result's z is 0.</summary>
    public static Vector3 SMoveTowards(this Vector3 current, Vector3 target, float maxDegree)
    {
        if (maxDegree <= 0)
            return current;

        if (current.SqrMagnitude < Scalar.SameSqrDistance || target.SqrMagnitude < Scalar.SameSqrDistance)
            return target;

        var angle = Vector2Extension.AngleBetween(Vector3.Dot(current, target), current.SqrMagnitude, target.SqrMagnitude);
        var clockwise = Vector3.Cross(current, target).z < 0;
        return maxDegree >= angle
            ? target
            : Vector2Extension.Turned(current, clockwise, maxDegree, angle, current.Magnitude, target.Magnitude);
    }

    private static uint ToBits(float value) => value < 0 ? unchecked((uint)(int)value) : (uint)value;
}

/// <summary>The 3×3×3 neighbourhood of a grid cell.</summary>
public static class Vector3IntExtension
{
    /// <summary>
    /// Cell <paramref name="i"/> (0 .. 26) of the block around index, x fastest, then y, then z; 13 is index itself.
    /// </summary>
    public static Vector3Int Surround(this Vector3Int index, int i) =>
        index + new Vector3Int(i % 3 - 1, i / 3 % 3 - 1, i / 9 % 3 - 1);
}
