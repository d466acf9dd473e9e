/*
 * Tests ToneMapping and Vignette, and how they share targets with FastApproximateAntiAliasing when
 * they run as one chain. The first tests feed in flat or gradient pictures and check the resulting
 * colours and the clamping of settings. The later ones attach a RecordingDevice after a first
 * capture and compare the recorded calls, which pins down the order of effects, the targets they
 * bind, the resolves and the redraws of the colour table. The last two cover where the chain's
 * result ends up, and the case in which no post pass runs at all.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class ColorEffectTests : PostScene
{
    private static readonly Texture2D Grey = Picture((x, y) => new Color(0.25f, 0.25f, 0.25f));

    /// <summary>
    /// The input is 0.25 * 16 = 4. Reinhard's x / (1 + x) gives 4 / 5 = 0.8, the middle of its
    /// range, while None has no curve and is simply cut off at 1.
    /// </summary>
    [Theory]
    [InlineData(ToneMapping.ToneType.None, 1.0f, 1.0f)]
    [InlineData(ToneMapping.ToneType.Reinhard, 0.78f, 0.82f)]
    [InlineData(ToneMapping.ToneType.Neutral, 0.6f, 0.97f)]
    [InlineData(ToneMapping.ToneType.ACES, 0.9f, 0.985f)]
    public void A_tone_curve_brings_a_colour_of_four_below_one(ToneMapping.ToneType tone, float low, float high)
    {
        // The colour buffer must hold values above one, or the input of four would be clipped
        // before the curve sees it.
        Engine.HDR = true;
        (Source.Picture, Source.Scale) = (Grey, 16);
        ((ToneMapping)Group.CreateProcessor(typeof(ToneMapping))!).Tone = tone;
        var picture = Capture();
        Assert.InRange(picture.GetPixel(Width / 2, Height / 2).r, low - 0.01f, high + 0.01f);
    }

    [Theory]
    [InlineData(ToneMapping.LUTQuality.Low)]
    [InlineData(ToneMapping.LUTQuality.High)]
    public void Neutral_grading_without_a_tone_curve_leaves_the_picture_as_it_was(ToneMapping.LUTQuality quality)
    {
        // Red rises across, green rises with y and blue cycles through seven steps from 0 to 1, so
        // the picture reaches many parts of the colour table and not just its grey diagonal.
        var gradient = Picture((x, y) => new Color(x / (Width - 1f), y / (Height - 1f), (x + y) % 7 / 6f));
        Source.Picture = gradient;
        var plain = Capture();
        ((ToneMapping)Group.CreateProcessor(typeof(ToneMapping))!).Quality = quality;
        var graded = Capture();
        var (a, b) = (plain.GetPixels(), graded.GetPixels());
        // Finds the pixel with the largest summed channel difference, only to name it in the
        // message. The index runs row by row, so % Width gives the column and / Width the row.
        var worst = Enumerable.Range(0, Width * Height).MaxBy(i => System.Math.Abs(a[i].r - b[i].r) + System.Math.Abs(a[i].g - b[i].g) + System.Math.Abs(a[i].b - b[i].b));
        Assert.True(Difference(plain, graded) <= 3, $"graded differs by {Difference(plain, graded)} at {worst % Width},{worst / Width}: {a[worst]} {b[worst]}");
    }

    [Fact]
    public void Grading_settings_move_the_colours_their_way()
    {
        Source.Picture = Grey;
        var tone = (ToneMapping)Group.CreateProcessor(typeof(ToneMapping))!;
        tone.Exposure = 1;
        // One stop of exposure doubles the colour: 0.25 * 2 = 0.5.
        Assert.InRange(Capture().GetPixel(5, 5).r, 0.48f, 0.52f);

        (tone.Exposure, tone.Saturation, tone.ColorFilter) = (0, 0.5f, new Color(1, 0.5f, 0.5f));
        // Exposure is back at 0, so red, with a filter of 1, stays near 0.25, and green, with a
        // filter of 0.5, drops to about 0.125.
        var filtered = Capture().GetPixel(5, 5);
        Assert.True(filtered.r > 0.24f && filtered.g < 0.14f, $"filtered {filtered}");

        (tone.ColorFilter, tone.Temperature) = (Color.White, 1);
        // The filter is white again, so a gap between red and blue on a grey picture can only come
        // from the temperature.
        var warm = Capture().GetPixel(5, 5);
        Assert.True(warm.r > warm.b + 0.03f, $"warm {warm}");
    }

    [Fact]
    public void Tone_mapping_settings_clamp_and_its_table_has_n_entries_an_axis()
    {
        var tone = new ToneMapping { Contrast = 3, Saturation = -1, HueShift = 2, SplitBalance = -4 };
        // Contrast 3 and HueShift 2 come down to 1, Saturation -1 and SplitBalance -4 go up to 0.
        Assert.Equal((1f, 0f, 1f, 0f), (tone.Contrast, tone.Saturation, tone.HueShift, tone.SplitBalance));
        // With 64 entries an axis the table fits a strip of 64 * 64 = 4096 by 64 texels. The
        // second and third numbers are then half a texel across and down, and the last is 64 / (64
        // - 1).
        Assert.Equal(new Vector4(64, 0.5f / 4096, 0.5f / 64, 64 / 63f), ToneMapping.LUTParams((int)ToneMapping.LUTQuality.High));
        // Zero temperature and tint must be neutral, with coefficients of one apart from a small
        // rounding distance.
        Assert.Equal(new Vector3(1, 1, 1), WhiteBalance.ToLMSCoefficients(0, 0), (a, b) => Vector3.Distance(a, b) < 1e-3f);

        // Warmer light has less blue and more red: its correction lifts the short cones and lowers the long ones.
        var warmer = WhiteBalance.ToLMSCoefficients(100, 0);
        Assert.True(warmer.z < 1 && warmer.x > 1, $"{warmer}");
    }

    [Fact]
    public void A_vignette_darkens_the_corners_and_not_the_centre()
    {
        Source.Picture = Picture((x, y) => Color.White);
        var vignette = (Vignette)Group.CreateProcessor(typeof(Vignette))!;
        // At its initial intensity the vignette changes nothing, and as the group's only effect it
        // must not cause a post pass to be added.
        Capture().ShouldShow(0, 0, Color.White);
        Assert.DoesNotContain(Post, Asset.Pipeline!.Renderer.Passes);

        vignette.Intensity = 0.5f;
        var picture = Capture();
        Save(picture, "vignette");
        picture.ShouldShow(Width / 2, Height / 2, Color.White);
        foreach (var (x, y) in new[] { (0, 0), (Width - 1, 0), (0, Height - 1), (Width - 1, Height - 1) })
        {
            Assert.True(picture.GetPixel(x, y).r < 0.5f, $"corner {x}, {y}: {picture.GetPixel(x, y)}");
        }

        // Round, the falloff reaches as far across as down, so a point at the top edge darkens less than one at the side.
        vignette.Rounded = true;
        // The picture is wider than high, so the middle of the top edge is nearer the centre than
        // the middle of the side. With a round falloff it therefore stays brighter.
        var round = Capture();
        Assert.True(round.GetPixel(Width / 2, Height - 1).r > round.GetPixel(0, Height / 2).r);
        // With Rounded set, the third number is the aspect of the target: 1920 / 1080 = 16 / 9.
        Assert.Equal(new Vector4(0.5f, 0.5f, 16 / 9f, 1), vignette.Params1(new RenderTextureDescriptor(1920, 1080)));
    }

    [Fact]
    public void Tone_mapping_fxaa_and_a_vignette_take_turns_between_two_targets_and_leave_the_picture_to_the_final_pass()
    {
        Source.Picture = Diagonal();
        // The effects are created in another order than the one expected below: the vignette is
        // added last and runs first, so the chain's order does not follow the order of creation.
        Group.CreateProcessor(typeof(ToneMapping));
        Group.CreateProcessor(typeof(FastApproximateAntiAliasing));
        ((Vignette)Group.CreateProcessor(typeof(Vignette))!).Intensity = 0.3f;
        // Lets the chain draw once before the device is attached. The table's draw still shows up
        // in the recorded frame, because a new device makes ToneMapping draw it again.
        Capture();
        var device = RecordingDevice.Attach();
        var picture = Capture();
        Save(picture, "post-chain");
        // Keeps what lies between the start of the post pass and the start of the final pass. The
        // last "end" in the expected list closes the post pass itself.
        var post = device.Calls.SkipWhile(call => call != "begin Post Processing").Skip(1).TakeWhile(call => call != "begin Final Pass").ToList();
        Assert.Equal(
            ["begin Vignette", "bind _PostProcessingTemp depth none", "draw Hidden/Tarnel/Vignette", "end",
                "begin Tone Mapping", "bind _ToneMappingLUT depth none", "draw Hidden/Tarnel/ToneMapping/LUT",
                "bind _PostProcessingSpare depth none", "draw Hidden/Tarnel/ToneMapping/Apply", "end",
                "begin FastApproximateAntiAliasing", "bind _PostProcessingTemp depth none", "draw Hidden/Tarnel/FastApproximateAntiAliasing", "end",
                "end"],
            post);
    }

    [Fact]
    public void On_a_multisampled_colour_the_chain_takes_turns_between_two_plain_targets_and_resolves_the_colour_once()
    {
        Source.Picture = Diagonal();
        Group.CreateProcessor(typeof(ToneMapping));
        Group.CreateProcessor(typeof(FastApproximateAntiAliasing));
        ((Vignette)Group.CreateProcessor(typeof(Vignette))!).Intensity = 0.3f;
        // Taken before multisampling is switched on, as the picture the multisampled chain is
        // compared with.
        var single = Capture();
        Engine.MultiSampleAntiAliasing = true;
        Capture();
        var device = RecordingDevice.Attach();
        var picture = Capture();
        // The expected list has a single resolve, in the vignette, the first effect to read the
        // colour. The effects after it read the plain target written before them and need none.
        var post = device.Calls.SkipWhile(call => call != "begin Post Processing").Skip(1).TakeWhile(call => call != "begin Final Pass").ToList();
        Assert.Equal(
            ["begin Vignette", "bind _PostProcessingTemp depth none", "resolve RenderBuffer_0", "draw Hidden/Tarnel/Vignette", "end",
                "begin Tone Mapping", "bind _ToneMappingLUT depth none", "draw Hidden/Tarnel/ToneMapping/LUT",
                "bind _PostProcessingSpare depth none", "draw Hidden/Tarnel/ToneMapping/Apply", "end",
                "begin FastApproximateAntiAliasing", "bind _PostProcessingTemp depth none", "draw Hidden/Tarnel/FastApproximateAntiAliasing", "end",
                "end"],
            post);

        // A picture without slanted edges resolves to what the plain camera shows.
        Assert.True(Difference(single, picture) <= 2, $"differs by {Difference(single, picture)}");
    }

    [Fact]
    public void The_tone_table_is_drawn_again_only_when_a_setting_or_the_device_changes()
    {
        Source.Picture = Grey;
        var tone = (ToneMapping)Group.CreateProcessor(typeof(ToneMapping))!;
        Capture();
        var device = RecordingDevice.Attach();
        var first = Capture();
        Assert.Equal(1, device.Count("draw Hidden/Tarnel/ToneMapping/LUT"));
        // Clears the first frame's calls, so that the zero below speaks for the second frame
        // alone. Without this its count would still be one.
        device.ClearCalls();
        Assert.Equal(0, Difference(first, Capture()));
        Assert.Equal(0, device.Count("draw Hidden/Tarnel/ToneMapping/LUT"));

        // The count was zero up to here, so the one draw found after this capture belongs to the
        // changed exposure.
        tone.Exposure = 1;
        var brighter = Capture();
        Assert.Equal(1, device.Count("draw Hidden/Tarnel/ToneMapping/LUT"));
        Assert.True(Luma(brighter).Average() > Luma(first).Average() + 0.1f, "A stop more exposure brightens the picture.");
    }

    [Fact]
    public void With_only_the_final_pass_after_it_the_chain_leaves_its_picture_for_the_present_as_the_colour_would_hold_it()
    {
        Source.Picture = Diagonal();
        Group.CreateProcessor(typeof(ToneMapping));
        ((Vignette)Group.CreateProcessor(typeof(Vignette))!).Intensity = 0.3f;
        Engine.MultiSampleAntiAliasing = true;

        // The store pass reads the colour after the chain, which then writes its picture there.
        Engine.IsStoreColorTexture = true;
        var stored = Capture();
        // With the store pass gone, nothing but the final pass follows the chain. The extra
        // capture lets the changed setup draw once before the compared frame.
        Engine.IsStoreColorTexture = false;
        Capture();
        var device = RecordingDevice.Attach();
        var presented = Capture();
        Assert.Equal(0, Difference(stored, presented));
        Assert.DoesNotContain("draw Hidden/Copy", device.Calls);
        // Looks only at calls from the final pass onward: a resolve there would mean that the
        // present still read the multisampled colour and not the chain's picture.
        Assert.DoesNotContain(device.Calls.SkipWhile(call => call != "begin Final Pass"), call => call.StartsWith("resolve", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_with_hdr_alone_draws_into_the_screen_and_runs_no_post_pass()
    {
        // Without a readable buffer the camera draws straight into CameraTarget, so the chain has
        // no colour to read. The ToneMapping in the group is passed over and the grey comes out
        // unchanged at 0.25.
        Engine.ReadableBuffer = false;
        Engine.HDR = true;
        Source.Picture = Grey;
        Group.CreateProcessor(typeof(ToneMapping));
        Capture().ShouldShow(Width / 2, Height / 2, new Color(0.25f, 0.25f, 0.25f));
        Assert.DoesNotContain(Post, Asset.Pipeline!.Renderer.Passes);
        Assert.Equal(BuiltinRenderTexture.CameraTarget, Asset.Pipeline.RenderContext.RenderBuffers[0].colorTarget);
    }
}
