/*
 * Draws a simulated tail and checks by pixel colour that the picture follows the simulated points.
 * The base scene supplies the host, the camera and the captures; At projects a world point into a
 * capture and reads its pixel. Red is the line and blue the empty background. The node jumps once,
 * and pictures are taken while the tail swings and after it has settled.
 */
using Lumwick.Platform;
using Tarnel.Ropes;

namespace Tarnel.Rendering.Tests.Ropes;

/// <summary>A springy red tail drawn by its line renderer, seen straight on.</summary>
public sealed class TrailPictureTests : Scene
{
    private const float Depth = 5;

    [Fact]
    public void A_tail_drawn_behind_a_node_that_jumped_up_hangs_below_its_authored_line_and_then_swings_back_onto_it()
    {
        var node = new SceneNode("Tail");
        node.Transform.position = new Vector3(-2, -0.5f, Depth);
        var line = node.AddComponent<LineRenderer>();
        (line.UseWorldSpace, line.WidthMultiplier) = (true, 0.3f);
        line.SharedMaterial = new Material(Shader.Unlit) { Color = Color.Red };
        var trail = node.AddComponent<LineRendererTrailExpansion>();
        // Nine points 0.5 apart make a tail 4 long, reaching from x = -2 to x = 2.
        trail.SetPositions([.. Enumerable.Range(0, 9).Select(i => new Vector3(0.5f * i, 0, 0))]);
        Host.Step(2);

        // The node jumps a unit up; a few frames later the tip still hangs near where it was.
        node.Transform.position += new Vector3(0, 1, 0);
        Host.Step(4);
        var swinging = Capture();
        Save(swinging, "trail-swinging");
        var tip = trail.CurrentPositions[^1];
        // The tip started at -0.5 and belongs at 0.5 after the jump, so below 0.2 it is still well
        // on its way.
        Assert.True(tip.y < 0.2f, $"the tip is at {tip}");
        var points = trail.CurrentPositions;
        // The middle of a link lies inside the drawn strip, whereas a point at the very end would
        // sit on its edge.
        Assert.True(IsRed(At(swinging, (points[^1] + points[^2]) / 2)), "the line is drawn out to the tip");
        Assert.True(IsRed(At(swinging, (points[0] + points[1]) / 2)), "the line starts at the node");
        Assert.True(IsBlue(At(swinging, new Vector3(2, 0.5f, Depth))), "the authored place of the tip is still empty");

        Host.Advance(5);
        var settled = Capture();
        Save(settled, "trail-settled");
        // x = 1.9 is just inside the tip at 2. The check at y = 0 lies well outside the line's
        // half width of 0.15, so nothing may be left hanging there.
        Assert.True(IsRed(At(settled, new Vector3(1.9f, 0.5f, Depth))), "the tail lies on its authored line again");
        Assert.True(IsBlue(At(settled, new Vector3(1.9f, 0, Depth))));
    }

    private Color At(Texture2D picture, Vector3 world)
    {
        var screen = Camera.WorldToScreenPoint(world);
        return picture.GetPixel((int)screen.x, (int)screen.y);
    }

    private static bool IsBlue(Color pixel) => pixel.b > 0.9f && pixel.r < 0.1f;

    private static bool IsRed(Color pixel) => pixel.r > 0.9f && pixel.b < 0.1f;
}
