/*
 * Renders a peeled sheet and judges the picture by colour: red for the sheet, blue for the
 * background and green for the strip. The test calls Cull and SetSubPosition along a straight
 * stroke, steps the host, captures the picture and samples it at world positions through At.
 */
using Lumwick.Platform;
using Tarnel.Peel;

namespace Tarnel.Rendering.Tests.Ropes.Peel;

/// <summary>A red sheet facing the camera, peeled along a stroke: the sky shows through the channel and the strip curls in green.</summary>
public sealed class PeelPictureTests : Scene
{
    private const float Depth = 5;

    [Fact]
    public void A_stroke_opens_a_channel_through_the_sheet_and_the_strip_curls_up_at_the_peeler()
    {
        var sheet = new SceneNode("Sheet");
        sheet.Transform.position = new Vector3(-2, -1, Depth);
        var renderer = sheet.AddComponent<MeshRenderer>();
        (renderer.SharedMesh, renderer.SharedMaterial) = (PeelTests.Grid(4, 2, 0.1f), new Material(Shader.Unlit) { Color = Color.Red });
        using var peel = new PeelComponent(sheet, 1, 0.01f);
        var strip = new Material(Shader.Unlit) { Color = Color.Green };
        var payload = new PeelComponent.Payload();
        // The centre moves 0.05 per call with a radius of 0.3, so neighbouring circles overlap and
        // leave a continuous channel between y = -0.3 and y = 0.3. The same payload object goes
        // into each call.
        for (var x = -1.5f; x <= 1.0f; x += 0.05f)
        {
            peel.Cull(
                new PeelComponent.Config
                {
                    Center = new Vector3(x, 0, Depth), Radius = 0.3f, PeelMaterial = strip,
                    CameraZPlane = new Plane(new Vector3(0, 0, 1), -Depth),
                },
                payload);

            // The caller places the strip at the peeler.
            peel.SetSubPosition(new Vector3(x, 0, Depth));
        }

        Host.Step(2);
        var picture = Capture();
        Save(picture, "peel-channel");

        Assert.True(IsBlue(At(picture, -0.5f, 0)), "the channel shows the background");
        Assert.True(IsRed(At(picture, -0.5f, 0.7f)) && IsRed(At(picture, -0.5f, -0.7f)), "the sheet stays on both sides");
        // The stroke stops at x = 1 and reaches 0.3 further, so 1.6 is still untouched.
        Assert.True(IsRed(At(picture, 1.6f, 0)), "the sheet stays ahead of the stroke");
        // The place of the curl is left open; one green pixel anywhere is enough.
        Assert.Contains(Pixels(picture), IsGreen);
        // The channel is about 2.5 × 0.6 plus a circle of 0.28, or 1.78 of the sheet's 8 square
        // units, roughly 0.22.
        Assert.True(peel.Precent() is > 0.05f and < 0.5f, $"peeled {peel.Precent()}");
    }

    private Color At(Texture2D picture, float x, float y)
    {
        // Going through the camera keeps the sample points in world units, independent of the
        // picture size.
        var screen = Camera.WorldToScreenPoint(new Vector3(x, y, Depth));
        return picture.GetPixel((int)screen.x, (int)screen.y);
    }

    private static IEnumerable<Color> Pixels(Texture2D picture)
    {
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
                yield return picture.GetPixel(x, y);
        }
    }

    private static bool IsBlue(Color pixel) => pixel.b > 0.9f && pixel.r < 0.1f && pixel.g < 0.1f;

    private static bool IsRed(Color pixel) => pixel.r > 0.9f && pixel.g < 0.1f && pixel.b < 0.1f;

    private static bool IsGreen(Color pixel) => pixel.g > 0.9f && pixel.r < 0.1f && pixel.b < 0.1f;
}
