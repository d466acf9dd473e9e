using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Testing;
using Orvu.Packer;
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
        SubAppSystem.Launch(Id);
        _window.RunUntil(() => SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running, Id: Id } && !SceneSwitch.HasSession);

        // The loading view fades out over the first second.
        Frames(90);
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

        // The cream badge of the overlay's canvas, 250x50 about (145, 40) of its 640x360 reference, lies over the floor; its
        // caption fills the middle, so the badge is read in the strip above the words.
        var badge = new Color(0xff / 255f, 0xf7 / 255f, 0xe6 / 255f);
        full.ShouldShow(110, 60, badge, tolerance: 0.1f);
        half.ShouldShow(110, 60, badge, tolerance: 0.1f);
        Assert.Empty(_window.Host.Failures);
    }

    private void Frames(int count)
    {
        var until = Time.FrameCount + count;
        _window.RunUntil(() => Time.FrameCount >= until);
    }
}
