/*
 * Checks how PerformanceController lowers frame rate and resolution, after slow frames or on a
 * warning status, and how it restores them. Further tests cover the performance display, the
 * stretching of a reduced picture and the text for byte counts. The delta given to Advance sets
 * the length of a frame, and so how slow the app seems.
 */
using Lumwick.Platform.UI;

namespace App.Main.Tests;

public class PerformanceTests
{
    /// <summary>
    /// Only the version 13 row halves the width, from 1280 to 640; version 9 and a text without a
    /// version keep it.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13", 640)]
    [InlineData("Android OS 9 / API-28", 1280)]
    [InlineData("OS", 1280)]
    public void Six_slow_seconds_lower_the_rate_and_where_supported_the_resolution(string system, int width)
    {
        using var app = new AppRig();
        Device.OperatingSystem = system;
        app.Boot();
        var controller = Assert.Single(Scenes.FindComponents<PerformanceController>());
        controller.SetupFps(30, 45, 60, 6);
        PerformanceController.Open();

        // Frames of 0.05 seconds make 20 a second, below even the lowest rate of 30. After 5.5
        // seconds the six given to SetupFps are not yet over, so the rate holds at 60.
        app.Host.Advance(5.5, delta: 0.05);
        Assert.Equal(60, Time.TargetFrameRate);
        app.Host.Advance(32, delta: 0.05);
        Assert.Equal((30, width), (Time.TargetFrameRate, Screen.Width));

        controller.DestroyNow();
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void A_warning_is_followed_gradually_and_undone()
    {
        using var app = new AppRig().Boot();
        // With 0 as the last argument slow frames lower nothing by themselves: the rate returns to
        // 60 below although frames still take 0.25 seconds.
        Assert.Single(Scenes.FindComponents<PerformanceController>()).SetupFps(30, 45, 60, 0);
        PerformanceController.Open();

        PerformanceController.OnStatus(1);
        app.Host.Advance(4, delta: 0.25);
        // The width is on its way from 1280 to 960, at nine tenths, while the rate has already
        // reached 45.
        Assert.Equal((45, 1152), (Time.TargetFrameRate, Screen.Width));
        app.Host.Advance(20, delta: 0.25);
        Assert.Equal(960, Screen.Width);

        PerformanceController.OnStatus(0);
        app.Host.Advance(20, delta: 0.25);
        Assert.Equal((60, 1280), (Time.TargetFrameRate, Screen.Width));
    }

    [Fact]
    public void The_display_counts_each_second_from_nothing_and_a_frame_between_readings_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var node = new SceneNode("Display");
        // Kept inactive until the labels are set, so that the component does not start without
        // them.
        node.SetActive(false);
        var display = node.AddComponent<PeformanceInfoBehavior>();
        (display.m_TargetFrame, display.m_FpsLabel) = (60, new SceneNode("Fps").AddComponent<Text>());
        display.m_StatusLabel = new SceneNode("Status").AddComponent<Text>();
        node.SetActive(true);

        host.Advance(1.25, delta: 0.25);
        // Five frames have passed but the label says 4, the number in one second. The two frames
        // measured next end at 1.75 seconds, before another reading is due.
        Assert.Equal(("Fps: 4", "Status: NoWarning"), (display.m_FpsLabel.Content, display.m_StatusLabel.Content));
        Assert.Equal(0, Allocations.Of(() => host.Advance(0.5, delta: 0.25)));
    }

    [Fact]
    public void A_reduced_screen_is_stretched_over_the_whole_display()
    {
        using var display = new OffscreenHost(64, 64);
        var corner = RectTransform.Create("Corner", Canvas.CreateOverlay("Canvas").Transform).Stretch();
        // This leaves the image the upper right quarter, from 32 to 64 on both axes, so of the
        // three points read below only (60, 60) is red.
        corner.AnchorMin = new(0.5f, 0.5f);
        corner.Node.AddComponent<Image>().Color = Color.Red;

        Screen.RenderScale = 0.5f;
        Assert.Equal(32, display.Capture().Width);

        // Without another frame, this reads what the reduced one left on the display.
        Screen.RenderScale = 1;
        var shown = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        Assert.Equal(
            [Color.Red, Color.Black, Color.Black],
            [shown.GetPixel(60, 60), shown.GetPixel(60, 24), shown.GetPixel(24, 60)]);
    }

    /// <summary>
    /// 1023 is the last count shown in plain bytes, and 1536 is 1.5 times 1024. The largest long is
    /// just under 8 EB and shows as 7.999, so digits are cut off, not rounded.
    /// </summary>
    [Theory]
    [InlineData(1023, "1023 B")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(3221225472, "3 GB")]
    [InlineData(long.MaxValue, "7.999 EB")]
    public void Byte_counts_are_readable(long bytes, string text) => Assert.Equal(text, SystemInfo.GetBytesReadable(bytes));
}
