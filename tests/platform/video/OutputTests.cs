/*
 * Gives each test a new offscreen screen of 64 by 64 pixels, an orthographic camera with a blue
 * background and a player set to frame 9. A test changes the player or the cameras, steps the
 * host, and compares pixels of a capture or of a texture's ReadBack with the colour that
 * TestClips.ColorOf gives the expected frame. Pixel rows count from the bottom.
 */
namespace Lumwick.Platform.Tests;

/// <summary>The picture on a camera's planes and in a render texture, read back from a real device.</summary>
public sealed class OutputTests : IDisposable
{
    private const int Size = 64;
    private const int Middle = Size / 2;
    private const float Tolerance = 0.04f;

    private readonly OffscreenHost _screen = new(Size, Size);
    private readonly Camera _camera;
    private readonly VideoPlayer _player;

    public OutputTests()
    {
        // With half the height set to 32 units on a screen of 64 pixels, one world unit is one
        // pixel and the origin is the middle, so the positions and sizes given to Quad can be read
        // as pixels.
        _camera = new SceneNode("camera").AddComponent<Camera>();
        (_camera.Orthographic, _camera.OrthographicSize, _camera.BackgroundColor) = (true, Middle, Color.Blue);
        _camera.Transform.position = new Vector3(0, 0, -10);

        _player = new SceneNode("video").AddComponent<VideoPlayer>();
        (_player.Url, _player.TargetCamera) = (TestClips.Counting, _camera);
        _player.Frame = 9;
    }

    public void Dispose()
    {
        // The failures are read while the host still exists and asserted last, so that a failed
        // assertion cannot keep the screen from being disposed.
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(VideoRenderMode.CameraFarPlane, false)]
    [InlineData(VideoRenderMode.CameraNearPlane, true)]
    public void The_far_plane_lies_behind_what_the_camera_draws_and_the_near_plane_before(VideoRenderMode mode, bool covers)
    {
        _player.RenderMode = mode;
        // The square covers pixels 24 to 40 both ways, so the point at 4 shows the picture in both
        // modes and the middle tells which of the two lies in front.
        Quad(Color.Red, 0, 0, 16);
        _screen.Host.Step(2);

        var picture = _screen.Capture();
        picture.ShouldShow(4, Middle, TestClips.ColorOf(9), Tolerance);
        picture.ShouldShow(Middle, Middle, covers ? TestClips.ColorOf(9) : Color.Red, Tolerance);
    }

    [Theory]
    [InlineData(VideoAspectRatio.FitWidth, false)]
    [InlineData(VideoAspectRatio.FitInside, false)]
    [InlineData(VideoAspectRatio.FitHeight, true)]
    [InlineData(VideoAspectRatio.FitOutside, true)]
    public void The_picture_keeps_its_proportions_and_fills_the_height_when_asked(VideoAspectRatio rule, bool fillsHeight)
    {
        // The picture is 4:3 on a square screen: as wide as the screen it leaves bars of 8 pixels above and below.
        _player.AspectRatio = rule;
        _screen.Host.Step(2);

        var picture = _screen.Capture();
        picture.ShouldShow(1, Middle, TestClips.ColorOf(9), Tolerance);
        // Row 3 lies within the bar of 8 rows and is blue unless the picture fills the height,
        // while row 12 is inside the picture under all four rules.
        picture.ShouldShow(Middle, 3, fillsHeight ? TestClips.ColorOf(9) : Color.Blue, Tolerance);
        picture.ShouldShow(Middle, 12, TestClips.ColorOf(9), Tolerance);
    }

    [Theory]
    [InlineData(VideoRenderMode.CameraFarPlane)]
    [InlineData(VideoRenderMode.RenderTexture)]
    public void The_picture_stands_upright(VideoRenderMode mode)
    {
        var texture = new RenderTexture(Size, Size);
        (_player.Url, _player.RenderMode, _player.TargetTexture) = (TestClips.Quarters, mode, texture);
        _screen.Host.Step(2);

        // As wide as the square, the picture covers rows 8 to 56, the bottom row first.
        var picture = mode == VideoRenderMode.RenderTexture ? texture.ReadBack() : _screen.Capture();
        picture.ShouldShow(8, 48, Color.Red, Tolerance);
        picture.ShouldShow(Size - 8, 48, Color.Green, Tolerance);
        picture.ShouldShow(Middle, 16, Color.Blue, Tolerance);
    }

    [Fact]
    public void A_second_camera_draws_over_the_picture_which_stays_after_the_end()
    {
        // The overlay has the greater Depth and clears depth alone, so the first camera's picture
        // stays beneath it. The square is on layer 5, which the overlay's mask of 1 << 5 lets
        // through and the first camera's mask of 1, layer 0, does not.
        var overlay = new SceneNode("interface").AddComponent<Camera>();
        (overlay.Orthographic, overlay.OrthographicSize, overlay.Clear, overlay.Depth, overlay.CullingMask) =
            (true, Middle, CameraClear.Depth, 1, 1 << 5);
        overlay.Transform.position = new Vector3(0, 0, -10);
        _camera.CullingMask = 1;
        Quad(Color.Green, 20, 20, 8).Node.Layer = 5;

        _player.Play();
        // Three seconds run past the clip's two, so the last frame must still be on the screen.
        _screen.Host.Advance(3);

        var picture = _screen.Capture();
        picture.ShouldShow(Middle, Middle, TestClips.ColorOf(TestClips.Frames - 1), Tolerance);
        picture.ShouldShow(Middle + 20, Middle + 20, Color.Green);
    }

    [Fact]
    public void A_render_texture_gets_each_new_picture_also_after_the_target_changes()
    {
        var (first, second) = (new RenderTexture(16, 16), new RenderTexture(8, 8));
        (_player.RenderMode, _player.TargetTexture) = (VideoRenderMode.RenderTexture, first);
        _screen.Host.Step(2);
        first.ReadBack().ShouldShow(8, 8, TestClips.ColorOf(9), Tolerance);

        // Both changes come before a single step, so frame 20 must reach the second texture while
        // the first keeps frame 9.
        _player.Frame = 20;
        _player.TargetTexture = second;
        _screen.Host.Step();

        second.ReadBack().ShouldShow(4, 4, TestClips.ColorOf(20), Tolerance);
        first.ReadBack().ShouldShow(8, 8, TestClips.ColorOf(9), Tolerance);
    }

    [Fact]
    public void The_picture_moves_with_its_target_camera()
    {
        var other = new SceneNode("other").AddComponent<Camera>();
        (other.BackgroundColor, other.Viewport, other.Depth) = (Color.Black, new Rect(0.5f, 0, 0.5f, 1), 1);
        _player.AspectRatio = VideoAspectRatio.FitOutside;
        _screen.Host.Step(2);
        _screen.Capture().ShouldShow(Size - 4, Middle, Color.Black);

        // No step follows this change, so the very next capture must show the picture in the right
        // half and the first camera's blue in the left.
        _player.TargetCamera = other;
        var picture = _screen.Capture();

        picture.ShouldShow(Size - 4, Middle, TestClips.ColorOf(9), Tolerance);
        picture.ShouldShow(4, Middle, Color.Blue);
    }

    private static MeshRenderer Quad(Color color, float x, float y, float size)
    {
        var renderer = new SceneNode("quad").AddComponent<MeshRenderer>();
        (renderer.Mesh, renderer.SharedMaterial) = (Primitives.Quad, new Material(Shader.Unlit) { Color = color });
        renderer.Transform.position = new Vector3(x, y, 0);
        renderer.Transform.localScale = Vector3.One * size;
        return renderer;
    }
}
