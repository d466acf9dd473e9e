namespace Lumwick.Orvu.Kits;

/// <summary>Margins in pixels within which a dragged node's screen position stays, and their measure from a box.</summary>
internal struct ScreenMargins
{
    private const float FarCorner = 100000;

    public int Left;
    public int Right;
    public int Up;
    public int Down;

    /// <summary>The screen size for which the margins were last taken from a box.</summary>
    public Vector2 MeasuredFor;

    public readonly Vector3 Clamp(Vector3 point)
    {
        var (width, height) = (Screen.Width, Screen.Height);
        if (point.x > width - Right)
            point.x = width - Right;
        else if (point.x < Left)
            point.x = Left;

        if (point.y > height - Up)
            point.y = height - Up;
        else if (point.y < Down)
            point.y = Down;

        return point;
    }

    /// <summary>Whether the margins must be taken from the box again: always, or when the screen's size has changed.</summary>
    public readonly bool IsStale(bool alwaysRefresh) => alwaysRefresh || MeasuredFor != new Vector2(Screen.Width, Screen.Height);

    /// <summary>Takes the margins from the screen rectangle that the box's corners project to.</summary>
    public void Measure(BoxCollider box, Camera camera, Span<Vector3> corners)
    {
        WriteBoxPoints(box, corners);
        var (minX, minY, maxX, maxY) = (FarCorner, FarCorner, 0f, 0f);
        foreach (var corner in corners)
        {
            var point = camera.WorldToScreenPoint(corner);
            (minX, minY) = (MathF.Min(minX, point.x), MathF.Min(minY, point.y));
            (maxX, maxY) = (MathF.Max(maxX, point.x), MathF.Max(maxY, point.y));
        }

        var (width, height) = (Screen.Width, Screen.Height);
        (Left, Right, Down, Up) = ((int)minX, width - (int)maxX, (int)minY, height - (int)maxY);
        MeasuredFor = new Vector2(width, height);
    }

    /// <summary>The eight world corners of a box: the bottom four, then the top four, each from (−x, +z) round.</summary>
    public static void WriteBoxPoints(BoxCollider box, Span<Vector3> corners)
    {
        var transform = box.Transform;
        var centre = box.Bounds.center;
        var half = Vector3.Scale(box.Size, transform.WorldScale) / 2;
        var turn = transform.rotation;
        var (x, y, z) = (half.x, half.y, half.z);
        corners[0] = centre + turn * new Vector3(-x, -y, z);
        corners[1] = centre + turn * new Vector3(x, -y, z);
        corners[2] = centre + turn * new Vector3(x, -y, -z);
        corners[3] = centre + turn * new Vector3(-x, -y, -z);
        corners[4] = centre + turn * new Vector3(-x, y, z);
        corners[5] = centre + turn * new Vector3(x, y, z);
        corners[6] = centre + turn * new Vector3(x, y, -z);
        corners[7] = centre + turn * new Vector3(-x, y, -z);
    }
}
