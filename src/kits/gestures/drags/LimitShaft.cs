namespace Lumwick.Orvu.Kits;

/// <summary>The world axes that a drag leaves where the node is; <see cref="Plane"/> moves it freely on the drag plane.</summary>
public enum LimitShaft
{
    Null = 0,
    X = 1,
    Y = 2,
    Z = 3,
    XY = 4,
    XZ = 5,
    YZ = 6,
    Plane = 7,
}

/// <summary>What keeps a dragged node on the screen: nothing, margins of the screen, or margins taken from a box.</summary>
public enum LimitType
{
    Null = 0,
    Screen = 1,
    Area = 2,
}

internal static class LimitShafts
{
    // Lower-case names, made once, so that a drag tests its axis letters without building text.
    private static readonly string[] Names = [.. Enum.GetNames<LimitShaft>().Select(name => name.ToLowerInvariant())];

    /// <summary>
    /// Sets each coordinate of <paramref name="target"/> whose letter the lock's name lacks from <paramref name="point"/>.
    /// </summary>
    public static Vector3 Follow(this LimitShaft shaft, Vector3 target, Vector3 point)
    {
        if (shaft == LimitShaft.Plane)
            return point;

        var name = (uint)shaft < Names.Length ? Names[(int)shaft] : "";
        if (!name.Contains('x'))
            target.x = point.x;
        if (!name.Contains('y'))
            target.y = point.y;
        if (!name.Contains('z'))
            target.z = point.z;

        return target;
    }
}
