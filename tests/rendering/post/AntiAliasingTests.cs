/*
 * Tests the two edge-smoothing effects, mainly by counting pixels whose brightness lies between
 * the two colours of a diagonal picture. Most tests set Source.Picture, add an effect through
 * Group.CreateProcessor and compare captures. The in-place test instead drives
 * FastApproximateAntiAliasing directly through Initialize, Execute and Submit and reads the
 * recorded device calls. The last tests check the lookup tables of
 * SubpixelMorphologicalAntialiasing, both the shipped textures and the coverage numbers behind
 * them.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class AntiAliasingTests : PostScene
{
    /// <summary>Pixels that are neither of the two colours of the diagonal picture.</summary>
    private static int Softened(Texture2D picture) =>
        Luma(picture).Count(luma => luma > 0.15f && luma < 0.95f);

    [Theory]
    [InlineData(typeof(FastApproximateAntiAliasing))]
    [InlineData(typeof(SubpixelMorphologicalAntialiasing))]
    public void Anti_aliasing_softens_a_hard_diagonal_edge(Type effect)
    {
        Source.Picture = Diagonal();
        var hard = Capture();
        // Without an effect the count must be zero, otherwise the pixels counted later could not
        // be put down to the smoothing. The picture's dark side, 0.1, and its white both fall
        // outside the counted range of 0.15 to 0.95.
        Assert.Equal(0, Softened(hard));

        Group.CreateProcessor(effect);
        var soft = Capture();
        Save(soft, "softened-" + effect.Name);

        // The edge crosses about 40 columns; each step of it gets pixels in between.
        Assert.True(Softened(soft) >= 30, $"{Softened(soft)} softened pixels");

        // Far from the edge the picture stays as it was.
        soft.ShouldShow(Width - 2, 1, Color.White);
        soft.ShouldShow(1, Height - 2, new Color(0.1f, 0.1f, 0.1f));
    }

    [Fact]
    public void Fxaa_without_edge_blending_softens_less_and_its_settings_clamp()
    {
        Source.Picture = Diagonal(6);
        var fxaa = (FastApproximateAntiAliasing)Group.CreateProcessor(typeof(FastApproximateAntiAliasing))!;
        var blended = Luma(Capture());
        fxaa.EdgeBlending = false;
        var plain = Luma(Capture());
        // Adds up the brightness change over the whole picture, so many small changes along the
        // edge count as much as a few large ones.
        var moved = blended.Zip(plain).Sum(pair => MathF.Abs(pair.First - pair.Second));
        Assert.True(moved > 1, $"edge blending moved {moved}");

        (fxaa.FixedThreshold, fxaa.RelativeThreshold, fxaa.SubpixelBlending) = (0.5f, 0, 3);
        // The values set lie outside the allowed ranges: 0.5 comes down to 0.0833, 0 goes up to
        // 0.063 and 3 comes down to 1.
        Assert.Equal((0.0833f, 0.063f, 1f), (fxaa.FixedThreshold, fxaa.RelativeThreshold, fxaa.SubpixelBlending));
    }

    [Fact]
    public void Fxaa_in_place_goes_through_its_own_temporary_and_draws_the_same_picture()
    {
        using var graphics = new EngineGraphics();
        var descriptor = new RenderTextureDescriptor(Width, Height, TextureFormat.Rgba8);
        // The first target is only read, the second only written, and the third serves as both
        // source and destination. The first and third start with the same picture, so the two
        // results can be compared.
        RenderTexture[] targets = [new(descriptor), new(descriptor), new(descriptor)];
        graphics.Blit(Diagonal(), targets[0]);
        graphics.Blit(Diagonal(), targets[2]);
        var fxaa = new FastApproximateAntiAliasing();
        Assert.True(fxaa.Initialize(graphics));
        // Attached after the blits and Initialize, so that the calls searched below come from
        // Execute.
        var device = RecordingDevice.Attach();
        fxaa.Execute(graphics, targets[0], targets[1], descriptor);
        graphics.Submit();
        Assert.DoesNotContain(device.Calls, call => call.Contains("_FastApproximateAntiAliasing", StringComparison.Ordinal));

        // With source and destination the same, the effect must bind a temporary of its own, which
        // the call before, with separate targets, must not do.
        fxaa.Execute(graphics, targets[2], targets[2], descriptor);
        graphics.Submit();
        Assert.Contains("bind _FastApproximateAntiAliasing depth none", device.Calls);
        var (apart, inPlace) = (Graphics.ReadPixels(targets[1]), Graphics.ReadPixels(targets[2]));
        Assert.Equal(0, Difference(apart, inPlace));
        Assert.True(Softened(inPlace) >= 30);
    }

    [Fact]
    public void Smaa_without_a_lookup_texture_leaves_the_chain_and_says_so()
    {
        Source.Picture = Diagonal();
        var smaa = (SubpixelMorphologicalAntialiasing)Group.CreateProcessor(typeof(SubpixelMorphologicalAntialiasing))!;
        smaa.SearchTexture = null;
        var picture = Capture();
        // Assert.Single demands exactly one message, so a failure repeated within the capture
        // would fail here too. The hard edge in the picture shows that the effect did not run.
        Assert.Equal("smaa asset is missing.", Assert.Single(TakeFailures()).Message);
        Assert.Equal(0, Softened(picture));
    }

    [Theory]
    [InlineData(SubpixelMorphologicalAntialiasing.QUALITIES.LOW)]
    [InlineData(SubpixelMorphologicalAntialiasing.QUALITIES.MEDIUM)]
    [InlineData(SubpixelMorphologicalAntialiasing.QUALITIES.HIGH)]
    public void Smaa_of_every_quality_softens_a_long_shallow_edge(SubpixelMorphologicalAntialiasing.QUALITIES quality)
    {
        Source.Picture = Diagonal(8);
        ((SubpixelMorphologicalAntialiasing)Group.CreateProcessor(typeof(SubpixelMorphologicalAntialiasing))!).Quality = quality;
        Assert.True(Softened(Capture()) >= 20);
    }

    [Fact]
    public void The_shipped_lookup_textures_are_what_their_generator_makes()
    {
        // Guards against the shipped textures and the generator drifting apart: a change to either
        // has to be matched in the other.
        Assert.Equal(0, Difference(SmaaLookupTextures.CreateArea(), SmaaLookupTextures.Area!));
        Assert.Equal(0, Difference(SmaaLookupTextures.CreateSearch(), SmaaLookupTextures.Search!));
    }

    /// <summary>
    /// The expected shares fit a line that runs half a pixel off at a crossing. For 3, 0, 2, 1 the
    /// pattern is 3 + 0 + 1 = 4 pixels long and the line climbs from -0.5 to 0.5, so over the last
    /// pixel it goes from 0.25 to 0.5, on average 0.375. For 0, 3, 1, 0 it falls from 0.5 to 0 over
    /// four pixels, so the first pixel gets the mean of 0.5 and 0.375, which is 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 2, 0.125f, 0.125f)] // one step of a 45 degree stair: up on one side, down on the other
    [InlineData(0, 0, 0, 0, 0, 0)] // a line without crossings lends nothing
    [InlineData(3, 0, 2, 1, 0.375f, 0)] // the last pixel of a long rising step, wholly above the true line
    [InlineData(0, 3, 1, 0, 0.4375f, 0)] // an L shape: the first pixel next to its crossing
    [InlineData(2, 2, 1, 1, 0.05f, 0)] // a U shape comes back to the line at its middle
    public void Coverage_follows_the_line_through_the_ends_of_a_pattern(int d1, int d2, int e1, int e2, float up, float down)
    {
        var (u, d) = SmaaLookupTextures.Coverage(d1, d2, e1, e2);
        Assert.Equal(up, u, 0.01f);
        Assert.Equal(down, d, 0.01f);
    }
}
