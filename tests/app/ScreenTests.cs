/*
 * Builds a small scene for each test, resizes the screen, lets the host run and compares the
 * resulting edges or camera values. The container tests take their rectangle from OnCanvas and
 * read it back with ShouldSpan. The host must run between the resize and the check, since the
 * components do their adjusting in its frames.
 */
using Lumwick.Platform.UI;

namespace App.Main.Tests;

public sealed class ScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The canvas matches height, so 2400 x 1080 pixels are 1600 x 720 units, and a safe area from
    /// (150, 30) starts at (100, 20). A left edge of 2320 leaves only 80 pixels and must give the
    /// same edges as an uncut screen.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 0, 0, FitMode.All, 0, 0, 960, 720)]
    [InlineData(2400, 1080, 0, 0, FitMode.All, 62, 0, 1538, 720)]
    [InlineData(2400, 1080, 2320, 0, FitMode.All, 62, 0, 1538, 720)]
    [InlineData(2400, 1080, 150, 30, FitMode.All, 100, 20, 1600, 720)]
    [InlineData(2400, 1080, 150, 30, FitMode.Width, 100, 0, 1600, 720)]
    [InlineData(2400, 1080, 150, 30, FitMode.Height, 0, 20, 1600, 720)]
    public void A_container_covers_the_safe_area(int width, int height, int left, int bottom, FitMode mode, params int[] edges)
    {
        var rect = OnCanvas();
        rect.Node.AddComponent<SafeAreaContainer>().fitMode = mode;
        Screen.Resize(width, height, Rect.FromMinMax(left, bottom, width, height));
        _host.Step();

        ShouldSpan(rect, edges);
    }

    [Fact]
    public void An_adaptive_container_shrinks_only_where_the_safe_area_cuts_into_it()
    {
        var rect = OnCanvas().Stretch(margin: 40);
        var changes = 0;
        rect.Node.AddComponent<SafeAreaAdaptiveContainer>().OnSafeAreaChange += () => changes++;
        _host.Step(2);
        ShouldSpan(rect, [40, 40, 1240, 680]);

        // The cut of 100 exceeds the margin of 40 and moves the left edge; the cut of 20 lies
        // within the margin, so the bottom stays at 40.
        Screen.Resize(1280, 720, Rect.FromMinMax(100, 20, 1280, 720));
        _host.Step(10);
        ShouldSpan(rect, [100, 40, 1240, 680]);
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// At 4:3 the view grows by (16/9) / (4/3) = 1.333 to keep its 16:9 width: 5 becomes 6.667, and
    /// 60 degrees become 2 * atan(1.333 * tan 30) = 75.18. The wider screen keeps 5 and 60.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 6.667, 75.18, 0)]
    [InlineData(2100, 900, 5, 60, 1)]
    public void Adapters_follow_a_new_screen_within_a_second(int width, int height, double size, double angle, float match)
    {
        var flat = new SceneNode().AddComponent<Camera>();
        flat.Orthographic = true;
        flat.Node.AddComponent<CameraScreenAdapter>();
        var deep = new SceneNode().AddComponent<Camera>().Node.AddComponent<CameraScreenAdapterV2>();
        var scaler = new SceneNode().AddComponent<CanvasScaler>();
        scaler.Node.AddComponent<CanvasScreenAdapter>();

        Screen.Resize(width, height);
        _host.Advance(1.1);

        Assert.Equal(size, flat.OrthographicSize, 0.01);
        Assert.Equal(angle, deep.FieldOfView, 0.01);
        Assert.Equal(60, CameraScreenAdapterV2.CalFOVTo16x9(CameraScreenAdapterV2.CalFOV(60)), 0.01);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    private static RectTransform OnCanvas()
    {
        var canvas = Canvas.CreateOverlay("Canvas");
        canvas.Node.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        return RectTransform.Create("Content", canvas.Transform);
    }

    /// <summary>Left, bottom, right and top, in units from the canvas's lower left corner.</summary>
    private static void ShouldSpan(RectTransform rect, int[] edges)
    {
        // localPosition runs from pivot to pivot, so adding the own minimum and taking off the
        // parent's turns it into a distance between lower left corners.
        var min = (Vector2)rect.localPosition + rect.Rect.Min - ((RectTransform)rect.Parent!).Rect.Min;
        float[] actual = [min.x, min.y, min.x + rect.Rect.width, min.y + rect.Rect.height];
        Assert.Equal(edges.Select(edge => (float)edge), actual, (expected, found) => Math.Abs(expected - found) <= 1.5f);
    }
}
