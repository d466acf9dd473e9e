/*
 * Checks the line segments and colours that the gizmo helper emits for a frustum and for a 2D
 * triangle. The helper draws through a static sink, so the constructor installs a recorder and
 * Dispose removes it; the tests then read the recorded segments in drawing order.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class GizmosTests : IDisposable
{
    private readonly Recorder _lines = new();

    public GizmosTests() => GizmosHelper.Lines = _lines;

    public void Dispose() => GizmosHelper.Lines = null;

    [Fact]
    public void A_frustum_is_drawn_near_red_edges_green_far_blue()
    {
        // With a 90 degree field of view the half height at depth 10 is 10 * tan 45 = 10, and
        // aspect 2 makes the half width 20.
        GizmosHelper.Draw(Vector3.Zero, Vector3.Forward, Vector3.Up, ortho: false, 90, 1, 10, 2);

        Assert.Equal(12, _lines.Drawn.Count);
        Assert.Equal([Color.Red, Color.Green, Color.Blue], _lines.Drawn.Select(line => line.Color).Distinct());
        Assert.All(_lines.Drawn.Take(4), line => Assert.Equal(1, line.From.z, 1e-5f));
        // Segments come in three groups of four, so skipping the near rectangle and the side edges
        // leaves the far rectangle.
        var farCorners = _lines.Drawn.Skip(8).Select(line => line.From).ToArray();
        Assert.Contains(farCorners, corner => corner == new Vector3(20, 10, 10) || corner == new Vector3(-20, 10, 10));
        Assert.All(farCorners, corner => Assert.Equal((20f, 10f), (MathF.Abs(corner.x), MathF.Abs(corner.y))));
        // The helper leaves its static colour at the last one used, so a caller who wants another
        // must set it again.
        Assert.Equal(Color.Blue, GizmosHelper.Color);
    }

    [Fact]
    public void A_triangle_is_drawn_in_the_current_colour_at_depth_zero()
    {
        GizmosHelper.Color = Color.Green;

        GizmosHelper.Draw(new Triangle2D(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1)));

        // The third segment returns to the first vertex and closes the outline.
        Assert.Equal([(Vector3.Zero, new Vector3(1, 0, 0)), (new Vector3(1, 0, 0), new Vector3(0, 1, 0)), (new Vector3(0, 1, 0), Vector3.Zero)],
            _lines.Drawn.Select(line => (line.From, line.To)));
        Assert.All(_lines.Drawn, line => Assert.Equal(Color.Green, line.Color));
    }

    private sealed class Recorder : IDebugLines
    {
        public List<(Vector3 From, Vector3 To, Color Color)> Drawn { get; } = [];

        public void DrawLine(Vector3 from, Vector3 to, Color color) => Drawn.Add((from, to, color));
    }
}
