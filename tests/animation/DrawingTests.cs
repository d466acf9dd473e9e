/*
 * Draws a ribbon mesh and a UI colour tween into an offscreen screen of 160 by 90 pixels and
 * compares single pixels with colours worked out by hand. The constructor sets up the screen and
 * an orthographic camera with a white background; each test then builds its nodes, captures
 * pictures and checks them. Dispose closes the screen and fails the test if the host recorded a
 * failure meanwhile.
 */
using Lumwick.Platform.UI;
using Orvu.Testing;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>What the ribbon and a colour tween really draw, read back from the screen.</summary>
public sealed class DrawingTests : IDisposable
{
    private const int Width = 160;
    private const int Height = 90;

    private readonly OffscreenHost _screen = new(Width, Height);
    private readonly Camera _camera;

    public DrawingTests()
    {
        // Half the picture's height, 45 pixels, spans 3 units, so the pixel positions in the
        // ribbon test move if this size or Height changes.
        _camera = new SceneNode("camera").AddComponent<Camera>();
        (_camera.Orthographic, _camera.OrthographicSize, _camera.BackgroundColor) = (true, 3, Color.White);
        _camera.Transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose()
    {
        // The failures are fetched while the host still lives and asserted only after the screen
        // is disposed, so a failing assertion cannot leave the screen open.
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_half_shown_ribbon_faces_the_camera_and_covers_the_first_half_of_its_path()
    {
        var line = new SceneNode("line").AddComponent<QTMXLineMesh>();
        line.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Unlit) { Color = Color.Green };
        (line.lineWidth, line.lineSegmentCount, line.referenceCamera) = (0.6f, 20, _camera.Transform);
        line.pathPoints = [.. new[] { new Vector3(-4, -1.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(4, -1.5f, 0) }
            .Select(point => new SceneNode("point") { Transform = { position = point } }.Transform)];
        line.InitWithRespectToXYPlane(-1);
        line.DisplayLine(0.5f);

        var picture = _screen.Capture();
        Save(picture, "ribbon");

        // 15 pixels a unit, the origin at the middle: the apex (0, 1.5) and the left end are drawn, the right end is not.
        picture.ShouldShow(Width / 2 - 2, Height / 2 + 22, Color.Green);
        picture.ShouldShow(Width / 2 - 55, Height / 2 - 18, Color.Green);
        picture.ShouldShow(Width / 2 + 55, Height / 2 - 18, Color.White);
        // The middle lies 1.5 units below the apex, well beyond half the ribbon's width of 0.3, so
        // white here shows that the inside of the path is not filled.
        picture.ShouldShow(Width / 2, Height / 2, Color.White);
    }

    [Fact]
    public void A_colour_tween_on_a_ui_image_runs_from_red_to_transparent_blue()
    {
        var canvas = Canvas.CreateOverlay("canvas");
        var image = RectTransform.Create("image", canvas.Transform).Node.AddComponent<Image>();
        image.RectTransform.Stretch();
        var tween = image.Node.AddComponent<QTMXTweenColor>();
        tween.Init(new Vector4(255, 0, 0, 255), new Vector4(0, 0, 255, 0), 1, 0, true);

        var start = _screen.Capture();
        start.ShouldShow(Width / 2, Height / 2, Color.Red);
        _screen.Host.Advance(0.5);
        var halfway = _screen.Capture();
        Save(halfway, "colour-halfway");
        // Together with the first advance this makes 1.5 seconds, past the tween's end after one,
        // so the final colour must also hold.
        _screen.Host.Advance(1);
        var end = _screen.Capture();

        Assert.Equal(new Color(0, 0, 1, 0), image.Color);
        // Halfway the image is (0.5, 0, 0.5) at alpha 0.5; over white that gives 0.5 * 0.5 + 0.5 =
        // 0.75 for red and blue, and 0.5 for green.
        halfway.ShouldShow(Width / 2, Height / 2, new Color(0.75f, 0.5f, 0.75f), tolerance: 0.06f);
        end.ShouldShow(Width / 2, Height / 2, Color.White);
    }

    /// <summary>
    /// Both tests save before they check the saved picture, so it can be looked at after a failure.
    /// The name is fixed, so a later run overwrites it.
    /// </summary>
    private static void Save(Texture2D picture, string name) =>
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"orvu-animation-{name}.png"), picture.EncodePng());
}
