/*
 * Presses two touch targets and captures one camera, then compares the calls noted and the pixels
 * returned. Each test builds its nodes, steps the host so that they take effect, and only then
 * acts.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class HitGraphicTests : GestureTest
{
    [Fact]
    public void An_empty_graphic_takes_presses_over_its_rectangle_and_a_polygon_only_inside_its_outline()
    {
        var empty = RectTransform.Create("empty", Canvas.Transform);
        (empty.AnchorMin, empty.AnchorMax, empty.SizeDelta, empty.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(450, 150));
        empty.Node.AddComponent<Empty4Raycast>();
        empty.Node.OnClick(Note("empty"));

        var shape = RectTransform.Create("shape", Canvas.Transform);
        (shape.AnchorMin, shape.AnchorMax, shape.SizeDelta, shape.AnchoredPosition) = (Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(150, 150));
        // A triangle whose slanted side runs through the centre: the stroke at (120, 120) is 30
        // units down and left of it, so inside, while (180, 180) falls in the empty half.
        shape.Node.AddComponent<PolygonCollider2D>().Points = [new(-50, -50), new(50, -50), new(-50, 50)];
        shape.Node.AddComponent<UIPolygon>();
        shape.Node.OnClick(Note("shape"));
        Host.Step();

        Stroke(0, new Vector2(480, 180));
        Stroke(0, new Vector2(120, 120));
        Stroke(0, new Vector2(180, 180));

        AssertCalls("empty shape");
    }
}

public sealed class CaptureTests : MaskTest
{
    [Fact]
    public void A_capture_renders_the_camera_once_and_gives_the_pixels_of_the_rectangle()
    {
        var camera = new SceneNode("eye").AddComponent<Camera>();
        (camera.BackgroundColor, camera.Clear) = (Color.Red, CameraClear.Color);
        // Disabled, so that no ordinary frame draws its red; the last assertion relies on a screen
        // full of backdrop.
        camera.Enabled = false;
        Host.Step();

        var picture = camera.CaptureCamera(new Rect(10, 10, 20, 12));

        Assert.Equal((20, 12), (picture.Width, picture.Height));
        picture.ShouldShow(0, 0, Color.Red);
        picture.ShouldShow(19, 11, Color.Red);
        Assert.Null(camera.TargetTexture);
        Assert.Equal(1, Share(Capture("after"), Backdrop));
    }
}
