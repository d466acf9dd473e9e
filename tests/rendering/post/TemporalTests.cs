/*
 * Renders a still scene through temporal anti-aliasing or the temporal upscaler and compares the
 * captured pictures. UseTaa and UseUpscaler switch one of them on, Frames captures a run of
 * pictures and keeps the last two, and Changed counts the pixels that differ from a reference. A
 * zero difference between the last two frames means that the history has settled. Other tests read
 * the recorded draw calls, the warnings in the host's log or the computed shader parameters
 * instead of the picture.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A still lit scene, a box turned on its corner before a wall, drawn by the app's pipeline with a jittered camera.</summary>
public sealed class TemporalTests : PerlanScene
{
    /// <summary>
    /// Frames given to the history to converge before a picture is judged.
    /// </summary>
    private const int Settled = 30;

    private readonly MeshRenderer _box;

    public TemporalTests()
    {
        LightScenes.AddBox(new Vector3(0, 0, 8), new Vector3(12, 12, 0.2f), new Color(0.2f, 0.3f, 0.6f));
        var box = _box = LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One * 1.5f, Color.White);
        // The turn makes the box's edges run slantwise across the pixel grid, which gives the
        // smoothing steps to soften.
        box.Transform.rotation = Quaternion.Euler(20, 35, 10);
        LightScenes.AddLight(LightType.Directional, Vector3.Zero, new Vector3(1, -1, 2), Color.White);
        (Perlan.CreateMotionTexture, Perlan.CreateDepthTexture, Perlan.IsStoreColorTexture, Perlan.ReadableBuffer) = (true, true, true, true);
    }

    [Fact]
    public void Taa_softens_the_edges_of_a_still_scene_and_comes_to_rest()
    {
        // Taken before the effect is switched on, as the unsmoothed reference for both the edge
        // count and the untouched pixels.
        var hard = Capture();
        UseTaa();
        // One frame more than the settling time, so the pair compared is frame 30 and frame 31.
        var (before, last) = Frames(Settled + 1);
        Scene.Save(last, "taa-settled");
        Assert.Equal(0, Pictures.Difference(before, last));

        // Edge pixels take values between the two sides; away from the edges the picture is as it was.
        var softened = Changed(hard, last, 6);
        Assert.True(softened >= 20, $"{softened} pixels softened");
        last.ShouldShow(4, 4, hard.GetPixel(4, 4));
        last.ShouldShow(Width / 2, Height / 2, hard.GetPixel(Width / 2, Height / 2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_an_hdr_camera_whose_colour_has_no_alpha_both_still_smooth_and_settle(bool upscaled)
    {
        Perlan.HDR = true;
        var hard = Capture();
        if (upscaled)
        {
            UseUpscaler();
        }
        else
        {
            UseTaa();
        }

        var (before, last) = Frames(Settled + 1);
        Scene.Save(last, "temporal-hdr-" + (upscaled ? "tsr" : "taa"));
        if (upscaled)
        {
            // The upscaler's own history takes a format that counts.
            Assert.Equal(TextureFormat.RgbaHalf, Camera.Node.GetComponent<TemporalSuperResolution>()!.History!.Format);
            // Its half floats are fine enough to show a creep that 8-bit colour would round away: a settled picture holds still.
            Assert.Equal(0, Pictures.Difference(before, last));
        }
        else
        {
            // The camera's stored colour cannot count: every frame keeps a fixed share, and edges shimmer a little.
            Assert.InRange(Pictures.Difference(before, last), 0, 12);
            // The same measure as in the test without HDR: at least 20 pixels must differ from the
            // hard picture by more than 6 steps in some channel.
            Assert.True(Changed(hard, last, 6) >= 20, $"{Changed(hard, last, 6)} pixels softened");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_history_follows_what_changes(bool upscaled)
    {
        if (upscaled)
        {
            UseUpscaler();
        }
        else
        {
            UseTaa();
        }

        Frames(Settled);

        // A colour that changes in place is taken at once, however settled the history was.
        _box.SharedMaterial!.Color = Color.Red;
        // This is the first frame after the colour change, so a history that blended the old white
        // in would keep green above the limit.
        var recoloured = Capture().GetPixel(Width / 2, Height / 2);
        Assert.True(recoloured.r > 0.5f && recoloured.g < 0.2f, $"recoloured {recoloured}");

        // What moves away leaves no ghost behind once a few frames have passed.
        var wall = Capture().GetPixel(Width / 2 + 30, Height / 2);
        // The wall's colour was read at column 110 before the move; column 98, nearer to where the
        // box stood, must match it six frames later.
        _box.Transform.position += new Vector3(-2, 0, 0);
        var (_, moved) = Frames(6);
        Scene.Save(moved, "temporal-moved-" + (upscaled ? "tsr" : "taa"));
        moved.ShouldShow(Width / 2 + 18, Height / 2, wall);
    }

    [Fact]
    public void Taa_without_motion_vectors_warns_and_asks_for_no_jitter()
    {
        // Switched off before the effect is added, so the first frame already lacks motion
        // vectors.
        Perlan.CreateMotionTexture = false;
        UseTaa();
        Capture();
        Capture();
        Assert.Contains("TemporaryAntiAliasing relies on PreviousColorTexture, CreateDepthTexture, CreateMotionTexture", Warnings());
        Assert.False(Perlan.Jitter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_upscaler_fills_the_screen_from_a_smaller_picture_and_comes_to_rest(bool fullSamples)
    {
        var upscaler = UseUpscaler();
        upscaler.FullSamples = fullSamples;
        var (before, last) = Frames(Settled + 1);
        Scene.Save(last, "tsr-settled-" + (fullSamples ? "full" : "four"));
        // The history has the screen's size, although the camera renders fewer pixels.
        Assert.Equal((Width, Height), (upscaler.History!.Width, upscaler.History.Height));
        // The shorter side of 64 pixels over the screen's 90 rows, about 0.71.
        Assert.Equal(64 / 90f, Perlan.RenderScale);

        Assert.Equal(0, Pictures.Difference(before, last));

        last.ShouldShow(4, 4, Color.Black);
        Assert.True(last.GetPixel(Width / 2, Height / 2).r > 0.5f, "The lit box shows in the middle.");
    }

    [Fact]
    public void The_upscaler_starts_with_a_plain_copy_and_starts_again_when_the_screen_is_resized()
    {
        // The recorder is attached before the first capture, so the frame without any history is
        // recorded too.
        var upscaler = UseUpscaler();
        var device = RecordingDevice.Attach();
        Capture();
        // With no history to blend, the first frame makes two copies and skips the CONVERT and
        // UPSCALE passes.
        Assert.Equal(["COPY", "COPY"], Draws(device));
        var history = upscaler.History;
        // Cleared before each capture, so that a list of draws covers one frame only.
        device.ClearCalls();
        Capture();
        Assert.Equal(["CONVERT", "UPSCALE", "COPY", "COPY"], Draws(device));
        // The same object must serve from frame to frame; a new texture would mean that the
        // accumulated picture was thrown away.
        Assert.Same(history, upscaler.History);

        Screen.Resize(192, 108);
        device.ClearCalls();
        var resized = Capture();
        // A history of the old size does not fit the new screen, so this frame has the same draws
        // as the very first one.
        Assert.Equal(["COPY", "COPY"], Draws(device));
        Assert.Equal((192, 108), (upscaler.History!.Width, upscaler.History.Height));
        Assert.True(resized.GetPixel(96, 54).r > 0.5f, "The lit box shows in the middle.");

        upscaler.Enabled = false;
        Assert.Null(upscaler.History);
    }

    [Fact]
    public void The_upscaler_needs_depth_and_motion_and_says_so()
    {
        Perlan.CreateDepthTexture = false;
        UseUpscaler();
        var picture = Capture();
        Assert.Contains("启用了TSR的相机必须支持CreateDepthTexture、CreateMotionTexture", Warnings());

        // The camera is then presented by the plain copy.
        Assert.True(picture.GetPixel(Width / 2, Height / 2).r > 0.5f, "The lit box shows in the middle.");
    }

    /// <summary>
    /// The weight is the ratio of output to input pixels, cubed: 1920x1080 over 1280x720 is 2.25,
    /// and 2.25³ is 11.390625. A ratio of 4 would give 64, but 20 is expected, so the weight is
    /// capped. The first value is the aspect times the tangent of half the field of view, 1.7778 ·
    /// 0.5774 = 1.0264; the orthographic case expects half the aspect, 0.8889.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, false, 60, 1.0264f, 11.390625f)]
    [InlineData(960, 540, 1920, 1080, false, 60, 1.0264f, 20)]
    [InlineData(1280, 720, 1280, 720, true, 60, 0.8889f, 1)]
    public void The_upscaler_weighs_its_history_by_the_ratio_of_pixels(
        int w, int h, int width, int height, bool orthographic, float fieldOfView, float x, float weight)
    {
        (Camera.Orthographic, Camera.FieldOfView) = (orthographic, fieldOfView);
        // The last argument must come back unchanged in z and w.
        var parameters = TemporalSuperResolution.Params(Perlan, w, h, width, height, new Vector2(0.25f, -0.125f));
        Assert.Equal(x, parameters.x, 0.001f);
        Assert.Equal(weight, parameters.y, 0.0001f);
        Assert.Equal((0.25f, -0.125f), (parameters.z, parameters.w));
    }

    private List<string> Warnings() => [.. Host.Log.Where(entry => entry.Type == LogType.Warning).Select(entry => entry.Message)];

    /// <summary>
    /// Keeps the draws made with the upscaler's shader, in call order, and cuts each down to the
    /// text after its last slash, such as COPY.
    /// </summary>
    private static List<string> Draws(RecordingDevice device) =>
    [
        .. device.Calls.Where(call => call.StartsWith("draw Hidden/Tarnel/TemporalSuperResolution/", StringComparison.Ordinal))
            .Select(call => call.Split('/')[^1]),
    ];

    /// <summary>
    /// Counts the pixels where red, green or blue differs by more than the given number of 8-bit
    /// steps; a difference of exactly that number does not count, and alpha is ignored. Both
    /// pictures must have the same size, since the pixels are paired by index.
    /// </summary>
    private static int Changed(Texture2D a, Texture2D b, int by)
    {
        var (left, right) = (a.GetPixels(), b.GetPixels());
        return Enumerable.Range(0, left.Length).Count(i =>
            System.Math.Abs(left[i].r - right[i].r) > by || System.Math.Abs(left[i].g - right[i].g) > by || System.Math.Abs(left[i].b - right[i].b) > by);
    }

    /// <summary>
    /// The effect gets its shader before the group is handed to the camera, so no frame is drawn
    /// with the effect half set up.
    /// </summary>
    private void UseTaa()
    {
        var group = new ImageProcessorGroup();
        ((TemporaryAntiAliasing)group.CreateProcessor(typeof(TemporaryAntiAliasing))!).CoreShader =
            TarnelShaders.Find("Hidden/Tarnel/TemporaryAntiAliasing");
        Perlan.PostProcessing = group;
    }

    /// <summary>The camera renders its shorter side at 64 pixels, 112x64, and the upscaler brings it to the screen's 160x90.</summary>
    private TemporalSuperResolution UseUpscaler()
    {
        (Perlan.MaximumResolution, Perlan.SuperResolution) = (64, SuperResolutionMode.TSR);
        var upscaler = Camera.Node.AddComponent<TemporalSuperResolution>();
        upscaler.CoreShader = TarnelShaders.Find("Hidden/Tarnel/TemporalSuperResolution");
        return upscaler;
    }

    /// <summary>
    /// Each capture pushes the previous one into Before, so only the last two are returned. The
    /// count must be at least 2: with 1, Before is null in spite of its type.
    /// </summary>
    private (Texture2D Before, Texture2D Last) Frames(int count)
    {
        Texture2D? before = null, last = null;
        for (var i = 0; i < count; i++)
        {
            (before, last) = (last, Capture());
        }

        return (before!, last!);
    }
}
