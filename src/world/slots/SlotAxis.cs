namespace Lumwick.Orvu.SimWorld;

/// <summary>Turns an authored axis into a world direction.</summary>
internal static class SlotAxis
{
    /// <param name="axis">
    /// 0 to 2 for the frame's right, up and forward; 3 for <paramref name="custom"/>, where there is one.
    /// </param>
    public static Vector3 Direction(int axis, Transform frame, Vector3? custom = null) => (axis, custom) switch
    {
        (0, _) => frame.Right,
        (1, _) => frame.Up,
        (2, _) => frame.Forward,
        (3, { } direction) => direction,
        _ => throw new NotSupportedException($"{frame.Node} has no axis {axis}."),
    };
}
