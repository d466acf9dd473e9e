/*
 * Picks random start points for strands in a box or a stretched hollow ball, and outlines the
 * region with debug lines. GetPosition reads the current sizes at each call and returns an offset
 * that ignores the node's transform, while DrawGizmosSelected starts from the node's world
 * position and draws nothing when there are no debug lines.
 */
namespace Tarnel.DivorIvori;

/// <summary>Where on a spawner new strands start: a local position drawn anew for each.</summary>
public abstract class DivorIvoriSpawningArea : SceneBehaviour
{
    public abstract Vector3 GetPosition();

    /// <summary>Draws the area for an author, through the debug lines when there are any.</summary>
    public abstract void DrawGizmosSelected();

    /// <summary>
    /// Joins 24 chords of 15 degrees; the last, i = 23, ends at a full turn and closes the loop.
    /// The outline is round only when a and b are perpendicular and of length one.
    /// </summary>
    private protected static void DrawCircle(IDebugLines lines, Vector3 center, Vector3 a, Vector3 b, float radius, Color color)
    {
        const int Steps = 24;
        for (var i = 0; i < Steps; i++)
        {
            var (from, to) = (2 * MathF.PI * i / Steps, 2 * MathF.PI * (i + 1) / Steps);
            lines.DrawLine(
                center + (a * MathF.Cos(from) + b * MathF.Sin(from)) * radius,
                center + (a * MathF.Cos(to) + b * MathF.Sin(to)) * radius,
                color);
        }
    }
}

/// <summary>A box about the spawner's origin.</summary>
public sealed class DivorIvoriSpawingBoxArea : DivorIvoriSpawningArea
{
    [Authored] private Vector3 m_SpawningAreaSize = Vector3.One;

    public Vector3 SpawningAreaSize
    {
        get => m_SpawningAreaSize;
        // Clamps each axis on its own: (-1, 2, 0) is stored as (0, 2, 0), and a zero axis pins
        // that coordinate to 0.
        set => m_SpawningAreaSize = Vector3.Max(value, Vector3.Zero);
    }

    public override Vector3 GetPosition()
    {
        var (r1, r2, r3) = (SharedRandom.Value, SharedRandom.Value, SharedRandom.Value);
        return new((r1 - 0.5f) * m_SpawningAreaSize.x, (r2 - 0.5f) * m_SpawningAreaSize.y, (r3 - 0.5f) * m_SpawningAreaSize.z);
    }

    public override void DrawGizmosSelected()
    {
        if (GizmosHelper.Lines is not { } lines)
            return;

        var t = Transform;
        var center = t.position;
        var (x, y, z) = (t.Right * m_SpawningAreaSize.x, t.Up * m_SpawningAreaSize.y, t.Forward * m_SpawningAreaSize.z);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the signs of x, y and z: i = 5 gives +x, -y, +z.
            corners[i] = center + x * ((i & 1) == 0 ? -1 : 1) + y * ((i & 2) == 0 ? -1 : 1) + z * ((i & 4) == 0 ? -1 : 1);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Corners whose indexes differ in one bit share an edge. Drawing only from the
                // clear bit gives the 12 edges once each: corner 1 goes to 3 and 5.
                if ((i & bit) == 0)
                    lines.DrawLine(corners[i], corners[i | bit], Color.Green);
            }
        }
    }
}

/// <summary>A shell between two radii about the spawner's origin, stretched along each axis.</summary>
public sealed class DivorIvoriSpawningSphereArea : DivorIvoriSpawningArea
{
    [Authored] private float m_MinimumRadius;
    [Authored] private float m_MaximumRadius = 0.2f;
    [Authored] private Vector3 m_AxisScale = Vector3.One;

    public float MinimumRadius { get => m_MinimumRadius; set => m_MinimumRadius = MathF.Max(value, 0); }

    public float MaximumRadius { get => m_MaximumRadius; set => m_MaximumRadius = MathF.Max(value, 0); }

    public Vector3 AxisScale { get => m_AxisScale; set => m_AxisScale = value; }

    /// <summary>
    /// The stretch comes after the radius, so it scales both limits: a maximum of 0.2 with an axis
    /// scale of 2 reaches 0.4 along that axis.
    /// </summary>
    public override Vector3 GetPosition() =>
        Vector3.Scale(SharedRandom.OnUnitSphere * SharedRandom.Range(m_MinimumRadius, m_MaximumRadius), m_AxisScale);

    public override void DrawGizmosSelected()
    {
        if (GizmosHelper.Lines is not { } lines)
            return;

        var center = Transform.position;
        foreach (var (radius, color) in (ReadOnlySpan<(float, Color)>)[(MathF.Min(m_MinimumRadius, m_MaximumRadius), Color.Red),
            (m_MaximumRadius, Color.Green)])
        {
            DrawCircle(lines, center, Vector3.Right, Vector3.Up, radius, color);
            DrawCircle(lines, center, Vector3.Up, Vector3.Forward, radius, color);
            DrawCircle(lines, center, Vector3.Forward, Vector3.Right, radius, color);
        }
    }
}
