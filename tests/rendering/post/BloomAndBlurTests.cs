/*
 * Tests how far Bloom and GaussianBlur spread light, using pictures whose bright shapes are known
 * to the pixel. The tests set Source.Picture, configure an effect made by Group.CreateProcessor
 * and read single pixels or whole rows of the capture. Where the picture cannot show how the work
 * was done, a RecordingDevice is attached and the target binds or draws of one more frame are
 * examined. Limits on the settings are checked by writing values outside them and reading them
 * back.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class BloomAndBlurTests : PostScene
{
    /// <summary>
    /// Not black, yet far below the 0.8 threshold the tests set, so these pixels should add no glow
    /// of their own and any rise above 0.05 comes from the bright shape.
    /// </summary>
    private static readonly Color Dark = new(0.05f, 0.05f, 0.05f);

    /// <summary>A dark picture with a white square of 12 pixels in its middle.</summary>
    private static readonly Texture2D Square =
        Picture((x, y) => System.Math.Abs(x - Width / 2) < 6 && System.Math.Abs(y - Height / 2) < 6 ? Color.White : Dark);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Bloom_brightens_around_a_bright_square_and_leaves_a_dark_corner_dark(int levels)
    {
        Source.Picture = Square;
        // Taken before the effect is added, as the base for the pixel beside the square. That
        // pixel, nine columns from the middle, is outside the square, whose white ends five
        // columns from it.
        var before = Capture();
        var bloom = (Bloom)Group.CreateProcessor(typeof(Bloom))!;
        (bloom.Interations, bloom.Threshold, bloom.Intensity) = (levels, 0.8f, 1);
        var picture = Capture();
        Save(picture, "bloom-" + levels);

        // Beside the square, within the reach of the first level's blur.
        var beside = picture.GetPixel(Width / 2 + 9, Height / 2).r;
        Assert.True(beside > before.GetPixel(Width / 2 + 9, Height / 2).r + 0.05f, $"beside the square {beside}");
        picture.ShouldShow(2, 2, Dark);
        picture.ShouldShow(Width / 2, Height / 2, Color.White);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Bloom_on_a_camera_one_pixel_wide_keeps_each_level_at_least_one_pixel(int levels)
    {
        // The picture varies only by row, so the camera's single column still sees both the bright
        // band and the dark.
        Source.Picture = Picture((_, y) => System.Math.Abs(y - Height / 2) < 6 ? Color.White : Dark);
        // A viewport 1 / Width wide is one pixel across, a size that halving for the next level
        // would otherwise bring to zero.
        Camera.Viewport = new Rect(0, 0, 1f / Width, 1);
        var bloom = (Bloom)Group.CreateProcessor(typeof(Bloom))!;
        (bloom.Interations, bloom.Threshold, bloom.Intensity) = (levels, 0.8f, 1);
        var picture = Capture();

        Assert.Empty(TakeFailures());
        picture.ShouldShow(0, Height / 2, Color.White);
        var (beside, far) = (picture.GetPixel(0, Height / 2 + 8).r, picture.GetPixel(0, 2).r);
        // Row offset 8 is just beyond the band, which ends at offset 5, and row 2 is far away.
        // Asking for far < beside shows that the glow falls off and does not lift the whole
        // column.
        Assert.True(beside > Dark.r + 0.05f && far < beside, $"beside the bright rows {beside}, far from them {far}");
    }

    [Fact]
    public void Bloom_allocates_only_the_levels_it_uses_and_its_settings_clamp()
    {
        Source.Picture = Square;
        Group.CreateProcessor(typeof(Bloom));
        Capture();
        var device = RecordingDevice.Attach();
        Capture();
        // A call reads like "bind _BloomTemp0 depth none", so the second word is the target's
        // name. The prefix keeps the bloom's own targets and drops the others.
        var binds = device.Calls.Where(call => call.StartsWith("bind _B", StringComparison.Ordinal)).Select(call => call.Split(' ')[1]).ToList();
        // The whole list is compared, so an extra level or another order fails. _BloomTemp0
        // appears twice: once on the way down through the levels and once more at the end.
        Assert.Equal(["_Brightness", "_BloomTemp0", "_BloomTemp1", "_BloomTemp2", "_BloomTemp3", "_BloomTemp0"], binds);

        var bloom = new Bloom { Interations = 9, Scatter = 1, Threshold = 2 };
        // Each value is above its limit: 9 becomes 4, 1 becomes 0.95 and 2 becomes 1. The zeros
        // set next are raised to 1 and 0.05.
        Assert.Equal((4, 0.95f, 1f), (bloom.Interations, bloom.Scatter, bloom.Threshold));
        (bloom.Interations, bloom.Scatter) = (0, 0);
        Assert.Equal((1, 0.05f), (bloom.Interations, bloom.Scatter));
    }

    [Fact]
    public void An_intensity_texture_weighs_the_glow_over_the_screen()
    {
        Source.Picture = Square;
        var bloom = (Bloom)Group.CreateProcessor(typeof(Bloom))!;
        (bloom.Threshold, bloom.Intensity) = (0.8f, 1);
        var even = Capture().GetPixel(Width / 2 + 9, Height / 2).r;
        // White on the left half and black on the right, so the glow should vanish to the right of
        // the square and stay to its left. The value in even proves that the right side did glow
        // without the texture.
        bloom.IntensityTexture = Picture((x, y) => x < Width / 2 ? Color.White : Color.Black);
        var weighed = Capture();
        Assert.Equal(Dark.r, weighed.GetPixel(Width / 2 + 9, Height / 2).r, 0.02f);
        Assert.True(weighed.GetPixel(Width / 2 - 10, Height / 2).r > Dark.r + 0.1f);
        Assert.True(even > Dark.r + 0.1f);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.125f, 4)]
    public void The_blur_spreads_a_one_pixel_line_over_at_least_five_pixels(float factor, int iterations)
    {
        Source.Picture = Picture((x, y) => x == Width / 2 ? Color.White : Color.Black);
        var blur = (GaussianBlur)Group.CreateProcessor(typeof(GaussianBlur))!;
        (blur.BaseSampleFactor, blur.Iterations) = (factor, iterations);
        var picture = Capture();
        Save(picture, $"blur-{factor}");
        // Counts columns brighter than two steps of an 8-bit channel, so that rounding noise is
        // not taken for spread light.
        var lit = Enumerable.Range(0, Width).Count(x => picture.GetPixel(x, Height / 2).r > 2 / 255f);
        Assert.True(lit >= 5, $"{lit} columns lit");
        Assert.True(picture.GetPixel(Width / 2, Height / 2).r < 0.6f);

        // The light is spread, not lost: a row still holds about the line's brightness.
        var total = Enumerable.Range(0, Width).Sum(x => picture.GetPixel(x, Height / 2).r);
        Assert.InRange(total, 0.7f, 1.3f);
    }

    [Fact]
    public void A_small_first_level_stops_the_blur_once_it_falls_below_sixteen_pixels()
    {
        Source.Picture = Picture((x, y) => x == Width / 2 ? Color.White : Color.Black);
        var blur = (GaussianBlur)Group.CreateProcessor(typeof(GaussianBlur))!;
        (blur.BaseSampleFactor, blur.Iterations) = (0.125f, 4);
        Capture();
        // Only the next frame is counted. Its two iterations take two draws each, which makes the
        // four expected below.
        var device = RecordingDevice.Attach();
        Capture();

        // 160 x 90 at an eighth is 20 x 16 (11 raised to 16), then 10 x 8, where the loop stops: two of the four iterations.
        Assert.Equal(4, device.Calls.Count(call => call.StartsWith("draw Hidden/Tarnel/GaussianBlur/Blur", StringComparison.Ordinal)));
        Assert.Equal(1, new GaussianBlur { Iterations = 0 }.Iterations);
    }
}
