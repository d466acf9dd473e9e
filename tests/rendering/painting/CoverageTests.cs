/*
 * Checks how painted coverage is measured, by a reduced draw mask that reports a filled share and
 * by a shader-based count of the pixels that differ from a background. Expected values are derived
 * from the reduced sizes, so they change if the reduction does. The mask must be initialised, made
 * readable and reset before its shares mean anything.
 */
using Lumwick.Platform;
using Lumwick.Testing;

namespace Tarnel.Rendering.Tests;

public sealed class CoverageTests : IDisposable
{
    /// <summary>
    /// Keeps a graphics host alive for each test, including those that never touch the field, and
    /// collects its failures for Dispose.
    /// </summary>
    private readonly OffscreenHost _screen = new(64, 64);

    public void Dispose()
    {
        var failures = _screen.Host.Failures;
        _screen.Dispose();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_mask_at_a_quarter_reads_nothing_until_filled_and_a_stamp_covers_its_share()
    {
        // A reduction of 2 halves each side twice, from 1920 x 1080 to 480 x 270.
        using var mask = new DrawMask(1920, 1080, 2, 1920, 1080);
        mask.Init(PlayroomShaders.Load("painting/MaskDrawer"));
        Assert.Equal((480, 270), (mask.InternalTexture!.Width, mask.InternalTexture.Height));
        Assert.Equal(0, mask.GetPercent(0.5f));

        mask.Readable = true;
        mask.Reset();
        Assert.Equal(0, mask.GetPercent(0.5f));
        mask.Add(1);
        Assert.Equal(1, mask.GetPercent(0.5f));

        // The mask was just filled completely, so it has to be emptied before a single stamp can
        // be measured.
        mask.Reset();
        // A square brush 480 screen pixels wide, in the middle of the left half: 120 x 120 mask pixels of 480 x 270.
        mask.Draw(Solid(8, 8), new Vector2(480, 540), 480);
        Assert.Equal(120f * 120 / (480 * 270), mask.GetPercent(0.5f), 0.003f);
        Assert.Equal(mask.GetPercent(0.5f), mask.GetPercent(0, 0, 1920, 1080, 0.5f));
        // The stamp covers 14400 of 64800 mask pixels, about 0.222. The rectangle's start of -50
        // is moved to 0 with its width of 960 kept: cutting it to 910 would give about 0.234,
        // outside the tolerance. The height of 5000 is limited to the screen.
        Assert.Equal(120f * 120 / (240 * 270), mask.GetPercent(-50, 0, 960, 5000, 0.5f), 0.005f);
        Assert.Equal(0, mask.GetPercent(960, 0, 960, 1080, 0.5f));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(20000, 16384)]
    [InlineData(1280, 1280)]
    public void Adapter_sizes_are_kept_within_bounds(int written, int stored)
    {
        using var mask = new DrawMask(64, 64, 0, 1920, 1080) { AdapterWidth = written, AdapterHeight = written };
        Assert.Equal((stored, stored), (mask.AdapterWidth, mask.AdapterHeight));
    }

    [Fact]
    public void Pixel_counts_read_back_the_reduced_copy_of_what_differs_from_the_background()
    {
        var material = new Material(PlayroomShaders.Load("painting/PixelCount"));
        var source = Solid(640, 480, 0.5f);
        // The source fills 320 x 240 of the 512 x 256 copy, which is halved thrice: each red byte of 255 in the 64 x 32
        // read-back stands for 256 counted source pixels.
        const int all = 255 * 640 * 480 / 256;
        // The 320 x 240 copy shrinks to 1200 full pixels, and 1200 * 255 = 306000. Grey differs
        // from black by about 0.5, which passes a threshold of 0.1 but not the 0.9 used next.
        Assert.Equal(all, TextureHelper.GetCount(material, source, Color.Black, null, 0, 0.1f));
        Assert.Equal(0, TextureHelper.GetCount(material, source, Color.Black, null, 0, 0.9f));
        // Even a 2 x 2 source still yields one full red byte.
        Assert.Equal(255, TextureHelper.GetCount(material, Solid(2, 2, 0.5f), Color.Black, null, 0, 0.1f));

        var halfMask = new Texture2D(640, 480);
        var pixels = new Color32[640 * 480];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i % 640 < 320 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 0, 255);
        }

        halfMask.SetPixels(pixels);
        // The mask's red channel is lit in the left 320 of 640 columns, so half of the count
        // remains, through either overload.
        Assert.Equal(all / 2, TextureHelper.GetCount(material, source, Color.Black, halfMask, 0, 0.1f));
        Assert.Equal(all / 2, TextureHelper.GetCount(material, source, Color.Black, Color.White, halfMask, 0, true, 0.1f));
    }

    [Fact]
    public void Pixel_counts_refuse_a_source_one_pixel_thin_and_a_mask_channel_past_alpha()
    {
        var material = new Material(PlayroomShaders.Load("painting/PixelCount"));
        var error = Assert.Throws<InvalidOperationException>(() => TextureHelper.GetCount(material, Solid(1, 8), Color.Black, null, 0, 0.1f));
        Assert.Equal("宽高必须大于1", error.Message);
        // Channels run from 0 to 3, so 4 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureHelper.GetCount(material, Solid(8, 8), Color.Black, Solid(8, 8), 4, 0.1f));
    }

    private static Texture2D Solid(int width, int height, float grey = 1)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, (Color32)new Color(grey, grey, grey, 1));
        texture.SetPixels(pixels);
        return texture;
    }
}
