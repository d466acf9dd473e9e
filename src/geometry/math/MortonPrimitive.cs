namespace Tarnel.Math;

/// <summary>A primitive of a <see cref="BoundingVolumeHierarchy"/>: its box, its id and its place on the Morton curve.</summary>
public struct MortonPrimitive
{
    private const float CurveCells = 1024;

    public Bounds box;
    public uint primitive;
    public int mortonCode;

    /// <summary>The Morton key of the box centre within the global box, each axis scaled to 0 .. 1024.</summary>
    public void SetupMortonCode(Bounds globalBox)
    {
        var min = globalBox.Min;
        var size = globalBox.size;
        var offset = box.center - min;
        // A flat global box has no extent to scale along: every centre lies at its start.
        var cell = new Vector3(Scale(offset.x, size.x), Scale(offset.y, size.y), Scale(offset.z, size.z));
        mortonCode = (int)cell.ToMorton();
    }

    private static float Scale(float offset, float size) => size > 0 ? offset * CurveCells / size : 0;
}

/// <summary>A primitive whose box a ray meets, and the distance at which the ray enters that box.</summary>
public struct RaycastInfo
{
    public uint primitiveId;
    public float distance;
}
