/*
 * Checks painting boards from stamp placement to the picture on screen. Strokes queue stamps in
 * the first sub-board's Objects, and stepping the host draws them into a stable layer, or first
 * into a dynamic one that fades into it. Some tests inspect the queue before any step, while
 * others step and read pixels from the layers or from the effect that combines them. Positions
 * follow from the 8-pixel brush, whose first stamp lands one spacing past the start of the stroke.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Tarnel.Rendering.Tests;

public sealed class BoardTests : BoardRig
{
    private static readonly Color Red = new(1, 0, 0, 1);

    [Fact]
    public void A_stroke_grows_on_the_dynamic_layer_settles_into_the_stable_one_shows_and_survives_a_resize()
    {
        var painter = Painter(Red);
        painter.FadeTime = 0.5f;
        var board = AddBoard<PlainBoard>("Board", new BoardConfig { IsDynamic = true, Painters = [painter] });
        var effect = board.Node.AddComponent<CombineBoardEffect>();
        effect.CopyShader = CompositeShader;
        Stroke(board, new Vector2(8, 16), new Vector2(56, 16));
        // Stamps land every 8 pixels at x = 16, 24, 32, 40 and 48. The stroke ends exactly at 56,
        // where a sixth is not laid.
        Assert.Equal(5, board.SubBoards![0].Objects.Count);

        // A quarter second is half of the fade time, so the stamps must still be on the dynamic
        // layer, with nothing settled yet.
        Host.Advance(0.25);
        Assert.Equal(1, Read(board.GetDynamic(0)!, 16, 16).r, 0.02f);
        Assert.Equal(0, Read(board.GetStable(0), 16, 16).a, 0.02f);
        Assert.False(board.IsCompleted);

        // This brings the total to 0.75 seconds, past the 0.5 second fade, so the dynamic layer
        // has emptied into the stable one.
        Host.Advance(0.5);
        Assert.True(board.IsCompleted);
        Assert.Equal(0, Read(board.GetDynamic(0)!, 16, 16).a, 0.02f);
        var shown = board.Node.GetComponent<RawImage>()!.Texture!;
        Assert.Equal(Red, Read(shown, 48, 16));
        Assert.Equal(Color.White, Read(shown, 4, 4));

        (board.Width, board.Height) = (2 * BoardWidth, 2 * BoardHeight);
        // Changing the size alone is not relied on: Resize is called and the host stepped before
        // the layers are read. The picture scales with the board, so the red seen at (48, 16) is
        // looked for at (96, 32).
        board.Resize();
        Host.Step();
        Assert.Equal((128, 64), (board.GetStable(0).Width, board.GetDynamic(0)!.Height));
        Assert.Equal(Red, Read(board.GetStable(0), 96, 32));
        // The texture is fetched from the image again, because the reference taken before the
        // resize need not be the one now shown.
        shown = board.Node.GetComponent<RawImage>()!.Texture!;
        Assert.Equal((128, 64), (shown.Width, shown.Height));
        Assert.Equal(Red, Read(shown, 33, 32));
    }

    /// <summary>
    /// Each expected entry gives a stamp's x and brush index, and for seed 0 also its scale,
    /// rotation and drift. In the continued case the gap from 31 to 61 is filled at 41, 51 and 61,
    /// after the stamp at 61 itself, and the gap from 61 to 91 likewise.
    /// </summary>
    [Theory]
    [InlineData("seed 0", "x9 b0 s1 r0 d+x | x17 b0 s1 r0 d+x | x25 b0 s1 r0 d+x | x33 b0 s1 r0 d+x")]
    [InlineData("three brushes", "x9 b0 | x17 b1 | x25 b2 | x33 b0 | x41 b1 / x16 b0")]
    [InlineData("fast stroke", "x31 b0 | x61 b0 | x91 b0")]
    [InlineData("fast stroke, continued", "x31 b0 | x61 b0 | x41 b0 | x51 b0 | x61 b0 | x91 b0 | x71 b0 | x81 b0 | x91 b0")]
    public void Strokes_lay_their_stamps_by_seed_brush_order_and_spacing(string setup, string expected)
    {
        // The three brushes look alike but are separate textures, because Describe tells them
        // apart by reference.
        var brushes = setup == "three brushes"
            ? new[] { BrushConfig(Solid(8, 8, Color.White)), BrushConfig(Solid(8, 8, Color.White)), BrushConfig(Solid(8, 8, Color.White)) }
            : [BrushConfig()];
        var painter = Painter(Red, brushes);
        (painter.MinimumScale, painter.MaximumScale, painter.MinimumAngle, painter.MaximumAngle) = (1, 2, 0, 90);
        painter.ForceContinue = setup.EndsWith("continued", StringComparison.Ordinal);
        // Seed 0 is expected to pick the lower end of both ranges, scale 1 and angle 0. The other
        // setups run with seed 7, so their scale is pinned to 1 to keep it from varying.
        if (setup == "seed 0")
        {
            painter.InitSpeed = 3;
        }
        else
        {
            painter.MaximumScale = 1;
        }

        // The board is added without layers so that seed, width and step are in place when
        // ResetBoards builds them.
        var board = AddBoard<PlainBoard>("Board");
        board.Seed = setup == "seed 0" ? 0u : 7u;
        board.Width = 128;
        board.PaintStep = setup.StartsWith("fast", StringComparison.Ordinal) ? 30 : 1;
        board.ResetBoards([new BoardConfig { Painters = [painter] }]);
        var end = setup switch { "three brushes" => 42, "fast stroke" or "fast stroke, continued" => 100, _ => 34 };

        Stroke(board, new Vector2(1, 16), new Vector2(end, 16));
        var strokes = Describe(board, painter, setup == "seed 0");
        if (setup == "three brushes")
        {
            // Emptying the queue leaves just the second stroke to describe. The first used brushes
            // 0, 1, 2, 0, 1, so the 0 expected next shows that the order restarts with each stroke
            // rather than going on to 2.
            board.SubBoards![0].Objects.Clear();
            Stroke(board, new Vector2(8, 16), new Vector2(17, 16));
            strokes += " / " + Describe(board, painter, detail: false);
        }

        Assert.Equal(expected, strokes);
    }

    [Fact]
    public void A_stamp_turns_with_its_stroke()
    {
        // A bar across the brush lies across the stroke: along (-1, 1) for a stroke toward (1, 1), whose only stamp lands 16
        // pixels in.
        var bar = new Texture2D(16, 16);
        var pixels = bar.EditPixels<Color32>();
        for (var i = 0; i < pixels.Length; i++)
        {
            // Columns 6 to 9 are opaque, which makes a bar 4 pixels wide and 16 tall.
            pixels[i] = i % 16 is >= 6 and < 10 ? new Color32(255, 255, 255, 255) : default;
        }

        var board = AddBoard<PlainBoard>("Board", new BoardConfig { Painters = [Painter(Red, BrushConfig(bar))] });
        var (from, direction) = (new Vector2(10, 2), new Vector2(1, 1).Normalized);
        Stroke(board, from, from + 20 * direction);
        Host.Step();
        var centre = from + 16 * direction;
        // Five pixels from the centre is inside the bar's half length of 8 but outside its half
        // width of 2, so one probe must hit paint and the other must miss.
        var across = centre + 5 * new Vector2(-1, 1).Normalized;
        var along = centre + 5 * direction;
        Assert.Equal(Red, Read(board.GetStable(0), (int)across.x, (int)across.y));
        Assert.Equal(0, Read(board.GetStable(0), (int)along.x, (int)along.y).a, 0.02f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Stamps_drawn_in_one_batch_give_the_pixels_of_one_draw_a_stamp(bool masked, bool solid)
    {
        // The same shader without its batch pass draws each stamp through a viewport of its own.
        var folder = Path.Combine(Lumwick.Testing.Repository.Root, "content", "playroom", "painting");
        var text = File.ReadAllText(Path.Combine(folder, "Stamp.shader"));
        // Cuts the shader off where the batch pass begins and renames it. If the marker were
        // missing, IndexOf would give -1 and the slice would throw, so the test cannot quietly
        // compare the batch pass with itself.
        text = text[..text.IndexOf("#pass Batch", StringComparison.Ordinal)].Replace("Painting/Stamp", "Painting/SingleStamp");
        var single = new Material(Shader.Parse(text, "SingleStamp.shader", include =>
            File.Exists(Path.Combine(folder, include)) ? File.ReadAllText(Path.Combine(folder, include)) : null));
        var brush = new Texture2D(6, 10);
        var texels = brush.EditPixels<Color32>();
        for (var i = 0; i < texels.Length; i++)
        {
            // A solid brush shows a pixel gained or lost at any of its edges; the graded one, a sample from the wrong place.
            texels[i] = new Color32(255, (byte)(i * 4), 255, solid ? (byte)255 : (byte)(i % 6 * 50));
        }

        var mask = new Texture2D(BoardWidth, BoardHeight);
        var lit = mask.EditPixels<Color32>();
        for (var i = 0; i < lit.Length; i++)
        {
            lit[i] = new Color32((byte)(i % BoardWidth * 4), 0, 0, 255);
        }

        // The two boards differ in their paint material. Neither sets its seed, so the comparison
        // relies on both choosing the same scales and angles. ToArray runs the strokes on both
        // before the host steps.
        var boards = new[] { StampMaterial, single }.Select(material =>
        {
            var painter = Painter(Red, BrushConfig(brush));
            (painter.PaintMaterial, painter.MinimumScale, painter.MaximumScale) = (material, 0.6f, 1.7f);
            (painter.MinimumAngle, painter.MaximumAngle, painter.FlipY) = (0, 360, true);
            var board = AddBoard<PlainBoard>(material.Shader.Name, new BoardConfig { Painters = [painter] });
            (board.Mask, board.MaskColor) = (masked ? mask : null, new Color(1, 0, 0, 0.2f));
            // The strokes start or end beyond or close to the board's edges, so stamps that are
            // partly clipped are compared too.
            Stroke(board, new Vector2(-3, 2), new Vector2(66, 30));
            Stroke(board, new Vector2(5, 29), new Vector2(40, 0.5f));
            return board;
        }).ToArray();
        Host.Step();

        var (batched, alone) = (ReadAll(boards[0].GetStable(0)), ReadAll(boards[1].GetStable(0)));
        // Two empty boards would agree perfectly, so some clearly visible paint is required first.
        Assert.Contains(batched, pixel => pixel.a > 100);
        // Takes the largest difference in any channel of any pixel. Up to 2 of 255 is allowed for
        // rounding between the two ways of drawing.
        var worst = batched.Zip(alone, (a, b) => new[] { a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a }.Max(System.Math.Abs)).Max();
        Assert.InRange(worst, 0, 2);
    }

    private static Color32[] ReadAll(Texture texture)
    {
        var picture = Lumwick.Platform.Graphics.ReadPixels(texture);
        var pixels = picture.EditPixels<Color32>().ToArray();
        picture.DestroyNow();
        return pixels;
    }

    [Fact]
    public void A_mask_keeps_stamps_to_where_its_chosen_channel_is_lit()
    {
        var mask = new Texture2D(BoardWidth, BoardHeight);
        var pixels = mask.EditPixels<Color32>();
        for (var i = 0; i < pixels.Length; i++)
        {
            // The left 32 columns are lit in red and the rest in green. With the mask colour
            // choosing red, the stroke across both halves may leave paint just in the left one.
            pixels[i] = i % BoardWidth < BoardWidth / 2 ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255);
        }

        var board = AddBoard<PlainBoard>("Board", new BoardConfig { Painters = [Painter(Red)] });
        (board.Mask, board.MaskColor) = (mask, new Color(1, 0, 0, 0));
        Stroke(board, new Vector2(1, 16), new Vector2(62, 16));
        Host.Step();
        Assert.Equal(Red, Read(board.GetStable(0), 16, 16));
        Assert.Equal(0, Read(board.GetStable(0), 48, 16).a, 0.02f);
    }

    [Fact]
    public void Pending_stamps_keep_a_board_incomplete_and_a_painter_without_brushes_lays_none()
    {
        // This painter has no brushes, and even ForcePaintEnd must not make it lay a stamp. The
        // three counted below, at x = 9, 17 and 25, come from the red painter.
        var empty = new PainterConfig { PaintMaterial = StampMaterial, ForcePaintEnd = true };
        var board = AddBoard<PlainBoard>("Board", new BoardConfig { Painters = [empty, Painter(Red)] });
        Assert.True(board.IsCompleted);

        Stroke(board, new Vector2(1, 16), new Vector2(30, 16));
        Assert.Equal(3, board.SubBoards![0].Objects.Count);
        Assert.False(board.IsCompleted);

        Host.Step();
        Assert.True(board.IsCompleted);
        Assert.Equal(Red, Read(board.GetStable(0), 9, 16));
    }

    [Fact]
    public void Clean_keeps_the_picture_as_background_and_empties_the_layers()
    {
        var board = AddBoard<PlainBoard>("Board", new BoardConfig { Painters = [Painter(Red)] });
        var effect = board.Node.AddComponent<CombineBoardEffect>();
        effect.CopyShader = CompositeShader;
        Stroke(board, new Vector2(1, 16), new Vector2(30, 16));
        // The stroke has to be drawn and combined before Clean can keep it as background.
        Host.Step(2);

        var blue = Solid(4, 4, Color.Blue);
        var through = Solid(4, 4, new Color(1, 1, 1, 1));
        effect.Clean(blue, through, new Rect(40, 0, 24, 32));
        Host.Step();

        // The layer itself is now empty, so the red still shown at x = 9 comes from the
        // background. The blue image fills the rectangle from x = 40, and x = 35 lies between it
        // and the stroke's end near 29, where the picture stays white.
        Assert.Equal(0, Read(board.GetStable(0), 9, 16).a, 0.02f);
        var shown = board.Node.GetComponent<RawImage>()!.Texture!;
        Assert.Equal(Red, Read(shown, 9, 16));
        Assert.Equal(Color.Blue, Read(shown, 50, 16));
        Assert.Equal(Color.White, Read(shown, 35, 16));
    }

    [Fact]
    public void A_bloom_board_with_one_layer_shows_what_a_plain_composite_shows_and_with_two_the_first_glows()
    {
        var plain = AddBoard<PlainBoard>("Plain", new BoardConfig { Painters = [Painter(Red)] });
        plain.Node.AddComponent<CombineBoardEffect>().CopyShader = CompositeShader;
        var bloom = AddBoard<PlainBoard>("Bloom", new BoardConfig { Painters = [Painter(Red)] });
        var glow = bloom.Node.AddComponent<BloomBoard>();
        (glow.CopyShader, glow.BloomShader) = (CompositeShader, BloomShader);
        Stroke(plain, new Vector2(1, 16), new Vector2(30, 16));
        Stroke(bloom, new Vector2(1, 16), new Vector2(30, 16));
        Host.Step(2);

        var a = Lumwick.Platform.Graphics.ReadPixels(glow.Source!);
        var b = Lumwick.Platform.Graphics.ReadPixels(plain.Node.GetComponent<CombineBoardEffect>()!.Source!);
        Assert.Equal(0, Pictures.Difference(a, b));

        var white = Painter(Color.White);
        bloom.ResetBoards([new BoardConfig { Painters = [white] }, new BoardConfig { Painters = [Painter(Red)] }]);
        // A black background makes any light outside the stroke measurable.
        glow.Background = Solid(4, 4, Color.Black);
        bloom.StartPainting(new Vector2(1, 16));
        bloom.Paint(new Vector2(30, 16));
        bloom.EndPainting(new Vector2(30, 16));
        Host.Step(2);
        // The stroke covers about y = 12 to 20, so (25, 21) lies just outside it and can be lit by
        // glow alone. Equal red and green show that the glow comes from the white first layer and
        // not from the red second one.
        var near = Read(glow.Source!, 25, 21);
        var far = Read(glow.Source!, 60, 4);
        Assert.True(near.r > 0.02f && near.r == near.g, $"glow near the white stroke {near}");
        Assert.Equal(0, far.r, 0.01f);
    }

    private static string Describe(PaintingBoard board, PainterConfig config, bool detail)
    {
        var stamps = board.SubBoards![0].Objects;
        var parts = new List<string>();
        foreach (var stamp in stamps)
        {
            // Gives -1 when the stamp's brush belongs to none of the painter's configurations.
            var brush = Array.FindIndex(config.Brushes, b => ReferenceEquals(b.Brush, stamp.Brush));
            var text = $"x{stamp.InitPosition.x:0} b{brush}";
            if (detail)
            {
                var drift = stamp.TargetPosition - stamp.InitPosition;
                // A drift of about 3 or more straight along x is shortened to +x, which keeps
                // float noise out of the expected text. Anything else is printed in full, so a
                // mismatch shows its value.
                text += $" s{stamp.TargetScale:0.##} r{stamp.Rotation:0.##} d{(drift.x > 2.99f && MathF.Abs(drift.y) < 1e-4f ? "+x" : drift.ToString())}";
            }

            parts.Add(text);
        }

        return string.Join(" | ", parts);
    }
}
