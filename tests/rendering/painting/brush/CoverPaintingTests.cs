/*
 * Checks the painting managers on the unit canvas of PaintRig, where a 64-pixel screen maps
 * straight onto texture coordinates. A test initialises a manager with brush, source and base
 * textures, paints by screen point, by texture coordinate or by area, and then reads back colours
 * or the painted share. The managers are reached through static instances, so state outlives a
 * test unless it is destroyed or set back.
 */
using Lumwick.Orvu.Kits;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.Painting;

public sealed class CoverPaintingTests : PaintRig
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public override void Dispose()
    {
        // The managers are destroyed while the host still runs, since the base class disposes of
        // the screen last.
        WithAlphaBlendPaintManager.Instance.Destroy();
        WithAlphaCoverPaintManager.Instance.Destroy();
        PaintManager.Instance.Destroy();
        base.Dispose();
    }

    [Fact]
    public void Strokes_across_the_model_cover_it_and_take_the_progress_from_nothing_to_all()
    {
        var painter = NoAlphaCoverPaintManager.Instance;
        // A 64-pixel brush at scale 0.25 on a 64-pixel canvas covers a quarter of the model in each direction.
        painter.Init("Canvas", Solid(64, 64, Color.White), Solid(4, 4, Red), Solid(4, 4, Color.Blue), 0.25f, Camera, Side);
        Assert.Equal(0, painter.GetProgress(0.5f));
        Assert.Equal(Color.Blue, Read(painter.GetRenderTexture()!, 0.5f, 0.5f));

        // Stamps are 64 × 0.25 = 16 pixels wide and centred on 8, 24, 40 and 56 in both
        // directions, so sixteen of them tile the 64 pixels without a gap. With lerp off nothing
        // else fills in between, and a wider step would leave the progress below 1.
        for (var y = 4; y < Side; y += 16)
        {
            for (var x = 4; x < Side; x += 16)
            {
                painter.Painting(new Vector2(x + 4, y + 4), recordProgress: true, lerp: false);
            }

            painter.EndPaint();
        }

        Assert.Equal(1, painter.GetProgress(0.5f));
        Assert.Equal(Red, Read(painter.GetRenderTexture()!, 0.9f, 0.1f));

        var missed = 0;
        painter.SetPaintSuccessAction(() => missed++);
        // A point left of the screen misses the canvas: the success action is not called and
        // TextureCoord.x reads -1.
        painter.Painting(new Vector2(-10, 5), recordProgress: true, lerp: true);
        Assert.Equal((0, -1f), (missed, painter.TextureCoord.x));

        painter.Destroy();
        // After Destroy the progress reads 0, and painting must do nothing rather than throw.
        Assert.Equal(0, painter.GetProgress(0.5f));
        painter.PaintingByUV(new Vector2(0.5f, 0.5f), true, false);
    }

    [Fact]
    public void A_gap_wider_than_the_limit_is_filled_with_even_stamps_and_a_stroke_end_breaks_it()
    {
        var painter = WithAlphaCoverPaintManager.Instance;
        painter.Init("Canvas", Solid(4, 4, Color.White), Solid(4, 4, Red), Solid(4, 4, Color.Black), 1, Camera, 100);
        // The gap from 0.1 to 0.55 is 0.45 and is split into three steps of 0.15, which gives
        // extra stamps at 0.25 and 0.4. EndPaint forgets the last point, so 0.95 starts a new
        // stroke and is not joined to 0.55.
        painter.PaintingByUVWithoutProgress(new Vector2(0.1f, 0.5f), lerp: true);
        painter.PaintingByUVWithoutProgress(new Vector2(0.55f, 0.5f), lerp: true);
        painter.EndPaint();
        painter.PaintingByUVWithoutProgress(new Vector2(0.95f, 0.5f), lerp: true);

        var canvas = painter.GetRenderTexture()!;
        foreach (var u in (float[])[0.1f, 0.25f, 0.4f, 0.55f, 0.95f])
        {
            // Half a pixel of the 100-pixel canvas is 0.005. Adding it puts the reading in the
            // middle of a pixel, so the cast to int in Read can't slip to a neighbour.
            Assert.Equal(Red, Read(canvas, u + 0.005f, 0.505f));
        }

        // Stamps are 4 pixels or 0.04 wide. The first two points lie between neighbouring stamps
        // and 0.75 lies halfway across the broken gap, so all three keep the base colour.
        foreach (var u in (float[])[0.32f, 0.47f, 0.75f])
        {
            Assert.Equal(Color.Black, Read(canvas, u, 0.505f));
        }
    }

    /// <summary>
    /// In the first row the block spans v from 0.25 to 0.75 and the paint ends at 0.5, which gives
    /// 0.5. A block of no size reads 0 instead of dividing by zero, and the inverted reading must
    /// also go from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(false, 0, 0, 0, 0, 0)]
    [InlineData(true, 0, 0, 1, 1, 1)]
    public void Block_readings_sample_every_tenth_pixel_of_the_block(bool antiColor, float x, float y, float w, float h, float expected)
    {
        var painter = NoAlphaCoverPaintManager.Instance;
        painter.progressAntiColor = antiColor;
        painter.Init("Canvas", Solid(4, 4, Color.White), Solid(4, 4, Red), null, 1, Camera, 200);
        Assert.Equal(0, painter.GetProgress(0.5f));
        // The upper half of a block 50 wide and 100 tall, or all of the texture.
        painter.AreaPaint(antiColor ? new Vector2(0, 0) : new Vector2(0, 0.25f), antiColor ? new Vector2(1, 1) : new Vector2(1, 0.5f), true);

        Assert.Equal(expected, painter.GetProgress(x, y, w, h, 0.5f), 0.001f);
        // The flag sits on the shared instance, so it is put back for tests that run later.
        painter.progressAntiColor = false;
    }

    [Fact]
    public void Masked_readings_count_against_the_whole_block()
    {
        var painter = NoAlphaCoverPaintManager.Instance;
        painter.Init("Canvas", Solid(4, 4, Color.White), Solid(4, 4, Red), null, 1, Camera, 64);
        painter.AreaPaint(new Vector2(0, 0), new Vector2(1, 1), true);
        var limit = new Texture2D(64, 64);
        var pixels = limit.EditPixels<Color32>();
        for (var i = 0; i < pixels.Length; i++)
        {
            // The index modulo 64 is the column, so the mask admits the left 32 columns.
            pixels[i] = i % 64 < 32 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0);
        }

        // The whole canvas is painted, yet the result is 2048 / 4096 = 0.5, because the divisor is
        // the block and not the masked part. The progress texture itself ignores the mask: it
        // still reads 1 at u = 0.7.
        Assert.Equal(0.5f, painter.GetProgress(0, 0, 1, 1, limit, 0.5f), 0.001f);
        Assert.Equal(1, painter.GetProgressTextureRValue(new Vector2(0.7f, 0.2f)));
    }

    [Fact]
    public void Blend_painting_keeps_the_first_colour_where_the_second_does_not_reach()
    {
        var blend = WithAlphaBlendPaintManager.Instance;
        var brush = Solid(4, 4, Color.White);
        blend.Init("Canvas", brush, Solid(4, 4, Red), Solid(4, 4, Color.White), WithAlphaBlendPaintManager.PaintType.Model, 1, Camera, Side);
        blend.SetPaintColor(brush, Red, true);
        blend.AreaPaint(new Vector2(0, 0), new Vector2(0.5f, 1));
        Assert.Equal(1, blend.GetProgress(0, 0, 0.5f, 1, 0.5f));

        blend.SetPaintColor(brush, Color.Blue, true);
        // Changing the colour starts the progress again from 0, although the red paint stays in
        // the result.
        Assert.Equal(0, blend.GetProgress(0.5f));
        blend.AreaPaint(new Vector2(0.25f, 0), new Vector2(0.75f, 1));

        // Red covers u from 0 to 0.5 and blue from 0.25 to 0.75. Blue wins in the overlap at 0.4,
        // red survives at 0.1, and 0.9 was never painted and shows the base.
        var result = blend.GetResultRenderTexture()!;
        Assert.Equal(Red, Read(result, 0.1f, 0.5f));
        Assert.Equal(Color.Blue, Read(result, 0.4f, 0.5f));
        Assert.Equal(Color.Blue, Read(result, 0.6f, 0.5f));
        Assert.Equal(Color.White, Read(result, 0.9f, 0.5f));

        blend.PaintMaxDistance = 0.05f;
        // The distance limit is shared: a value set through one manager is read back through the
        // other.
        Assert.Equal(0.05f, NoAlphaCoverPaintManager.Instance.PaintMaxDistance);
    }

    [Fact]
    public void The_simple_painter_stamps_its_brush_where_a_hit_lands_and_saves_a_png_of_its_canvas()
    {
        var painter = PaintManager.Instance;
        // A 320-pixel brush at the first form's scale 0.1 on a 64-pixel canvas: a stamp half the canvas wide.
        painter.Init("Canvas", Solid(320, 320, Color.White), Red, Side, Camera);
        painter.SetBrushColor(Color.Blue);
        var centres = new List<(float, float)>();
        painter.onDrawEachCoordAction = (x, y) => centres.Add((x, y));
        // The first point hits the canvas at (0.5, 0.5) and stamps 0.25 to 0.75. The second lies
        // beyond the 64-pixel screen and must report no centre.
        painter.OldPainting(new Vector2(32, 32));
        painter.OldPainting(new Vector2(200, 32));

        var canvas = painter.GetRenderTexture()!;
        Assert.Equal([(0.5f, 0.5f)], centres);
        Assert.Equal(Color.Blue, Read(canvas, 0.3f, 0.7f));
        Assert.Equal(Red, Read(canvas, 0.2f, 0.5f));

        var file = Path.Combine(Host.DataFolder, "canvas.png");
        // Red and blue both have the full value of 1, which counts as bright.
        var white = 0f;
        // The share arrives through this action during SaveTexture, so it has to be set before the
        // call.
        painter.SetWhiteProgressAction(share => white = share);
        var saved = painter.SaveTexture(canvas, null, isProgress: true, isSave: true, file);
        var decoded = Texture2D.Decode(File.ReadAllBytes(file), "canvas");
        // PNG is lossless, so the decoded file must match the returned texture exactly.
        Assert.Equal(saved.GetPixels(), decoded.GetPixels());
        Assert.Equal(Color.Blue, decoded.GetPixel(32, 32));
        Assert.Equal(1, white);
    }
}
