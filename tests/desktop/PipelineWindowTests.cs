using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Testing;
using Orvu.Packer;
using ScriptRuntime.Kelpmoor;
using Tarnel.Rendering;
using SceneSwitch = JQV.Scene;

namespace Orvu.Desktop.Tests;

/// <summary>The sample of the app's pipeline in a real window: its camera presents to the window, scaled or not.</summary>
public sealed class PipelineWindowTests : IDisposable
{
    private const string Id = "pipeline";
    private const int Width = 640;
    private const int Height = 360;

    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private readonly RealWindow _window = new("Pipeline", Width, Height);
    private readonly DesktopApp _app;

    public PipelineWindowTests()
    {
        try
        {
            _app = new DesktopApp(_window.Host, package: Package.Value);
        }
        catch
        {
            _window.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _app.Dispose();
        _window.Dispose();
    }

    [Fact]
    public void A_camera_held_to_half_the_window_fills_it_all_with_the_overlay_canvas_on_top()
    {
        Open();
        Assert.IsType<PerlanRenderPipelineAsset>(Graphics.PipelineAsset);
        var camera = Camera.Main!.Node.GetComponent<PerlanRenderCamera>()!;
        camera.MaximumResolution = Height;
        Frames(2);
        var full = RealWindow.Capture("pipeline-window");
        camera.MaximumResolution = Height / 2;
        Frames(2);
        var half = RealWindow.Capture("pipeline-window-half");

        Assert.Equal(0.5f, camera.RenderScale);
        Assert.NotEqual(full.GetPixel(Width / 2, Height / 2), full.GetPixel(Width / 2, Height - 2));
        foreach (var (x, y) in new[] { (1, 1), (Width - 2, 1), (1, Height - 2), (Width - 2, Height - 2), (Width / 2, Height / 2) })
        {
            half.ShouldShow(x, y, full.GetPixel(x, y), tolerance: 0.08f);
        }

        // The cream badge of the overlay's canvas, 390x50 about (215, 40) of its 640x360 reference, lies over the floor; its
        // caption fills the middle, so the badge is read in the strip above the words.
        var badge = new Color(0xff / 255f, 0xf7 / 255f, 0xe6 / 255f);
        full.ShouldShow(110, 60, badge, tolerance: 0.1f);
        half.ShouldShow(110, 60, badge, tolerance: 0.1f);
        Assert.Empty(_window.Host.Failures);
    }

    [Fact]
    public void A_drag_on_the_sky_moves_the_sun_and_its_shadows_the_spotlight_follows_the_ball_and_a_tap_switches_the_lamp()
    {
        Open();
        var camera = Camera.Main!;
        var sun = TPKMObjectRegistry.GetByID("sun")!.Transform;
        var lamp = TPKMObjectRegistry.GetByID("lamp")!.GetComponent<Light>()!;
        var ball = TPKMObjectRegistry.GetByID("ball")!.Transform;
        var spot = SceneNode.Find("Spot")!.Transform;
        var (sunBefore, spotBefore) = (sun.rotation, spot.Forward);
        var still = RealWindow.Capture("pipeline-still");

        // Across the sky, from the right to the left: the sun swings round and so do the shadows on the floor.
        Drag((560, 60), (320, 40));
        Assert.True(Quaternion.Angle(sunBefore, sun.rotation) > 20, $"The sun turned by {Quaternion.Angle(sunBefore, sun.rotation)}°.");
        Assert.Equal("The sun moved the shadows", Caption);
        var moved = RealWindow.Capture("pipeline-sun");
        Assert.True(Differing(still, moved, top: Height / 2) > 0.02f, "The floor looks as it did before the sun moved.");

        // The ball pushed to the left along the floor, with the spotlight turned after it.
        var from = camera.WorldToScreenPoint(ball.position);
        var to = camera.WorldToScreenPoint(ball.position + new Vector3(-2, 0, 0));
        Drag(((int)from.x, Height - (int)from.y), ((int)to.x, Height - (int)to.y));
        Assert.InRange(ball.position.x, -1.2f, 0);
        Assert.Equal(0.1f, ball.position.y, 0.01f);
        Assert.True(Vector3.Angle(spotBefore, spot.Forward) > 5);
        Assert.Equal("The spotlight follows the ball", Caption);

        // The lamp, tapped, goes out and comes on again.
        var bulb = camera.WorldToScreenPoint(SceneNode.Find("Bulb")!.Transform.position);
        Click((int)bulb.x, Height - (int)bulb.y);
        Assert.False(lamp.Enabled);
        Assert.Equal("The lamp is off", Caption);
        Click((int)bulb.x, Height - (int)bulb.y);
        Assert.True(lamp.Enabled);
        Assert.Empty(_window.Host.Failures);
    }

    private static string Caption => TPKMObjectRegistry.GetByID("caption")!.GetComponent<Text>()!.Content;

    private void Open()
    {
        SubAppSystem.Launch(Id);
        _window.RunUntil(() => SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running, Id: Id } && !SceneSwitch.HasSession);

        // The loading view fades out over the first second.
        Frames(90);
    }

    /// <summary>Presses at a point of the window, counted from its top left, moves in steps to another and lets go.</summary>
    private void Drag((int X, int Y) from, (int X, int Y) to)
    {
        _window.MouseTo(from.X, from.Y);
        Frames(3);
        _window.Button(held: true);
        Frames(3);
        for (var step = 1; step <= 10; step++)
        {
            _window.MouseTo(from.X + (to.X - from.X) * step / 10, from.Y + (to.Y - from.Y) * step / 10);
            Frames(2);
        }

        _window.Button(held: false);
        Frames(3);
    }

    private void Click(int x, int y)
    {
        _window.MouseTo(x, y);
        Frames(3);
        _window.Button(held: true);
        Frames(2);
        _window.Button(held: false);
        Frames(3);
    }

    /// <summary>The share of the pixels below a row, counted from the bottom, that differ clearly between two pictures.</summary>
    private static float Differing(Texture2D a, Texture2D b, int top)
    {
        var differing = 0;
        for (var y = 0; y < top; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (Math.Max((a.GetPixel(x, y) - b.GetPixel(x, y)).MaxComponent, (b.GetPixel(x, y) - a.GetPixel(x, y)).MaxComponent) > 0.1f)
                    differing++;
            }
        }

        return differing / (float)(a.Width * top);
    }

    private void Frames(int count)
    {
        var until = Time.FrameCount + count;
        _window.RunUntil(() => Time.FrameCount >= until);
    }
}
