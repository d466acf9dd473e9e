/*
 * Draws canvases into a picture of 100 by 100 pixels and compares pixels, whole pictures or
 * amounts of ink with what layout, masks, sorting and text should give. A box sits at the centre
 * of its parent unless moved, and y counts from the bottom. The tests of OwnDrawingSpace go
 * through ShowsEachAsIfPutTogetherAnew, which applies changes and checks both the picture and
 * whether RebuildCount moved. A change shows at the next Capture, and disposal fails a test that
 * leaves failures in the log.
 */
using Orvu.Testing;

namespace Lumwick.Platform.UI.Tests;

public sealed class DrawingTests : IDisposable
{
    private const int Side = 100;

    /// <summary>
    /// Must stay above the canvas: fields are initialised in the order they are written, so the
    /// host exists when the canvas is created.
    /// </summary>
    private readonly OffscreenHost _screen = new(Side, Side);
    private readonly Canvas _canvas = Canvas.CreateOverlay("Canvas");

    public void Dispose()
    {
        _screen.Dispose();
        Assert.Empty(_screen.Host.Failures);
    }

    /// <summary>
    /// The x offset counts from the parent's centre: on the canvas, x 30 with size 20 covers pixels
    /// 70 to 90. Later siblings are drawn over earlier ones.
    /// </summary>
    private static Image Box(Component parent, Color color, float size, float x = 0)
    {
        var image = RectTransform.Create("box", parent.Transform).Node.AddComponent<Image>();
        image.Color = color;
        image.RectTransform.SizeDelta = Vector2.One * size;
        image.RectTransform.AnchoredPosition = Vector2.Right * x;
        return image;
    }

    private void CaptureShows(params (int X, int Y, Color Color)[] pixels)
    {
        var picture = _screen.Capture();
        foreach (var (x, y, color) in pixels)
            picture.ShouldShow(x, y, color);
    }

    /// <summary>A masked view with a grey strip of three boxes in a space of its own, and a box beside it.</summary>
    private (Image View, RectTransform Content, Image[] Boxes) StripInItsOwnSpace()
    {
        // The view covers pixels 15 to 85 and the strip 5 to 95, so the mask cuts both ends.
        var view = Box(_canvas, Color.White, 70);
        view.Node.AddComponent<Mask>().ShowGraphic = false;
        var content = RectTransform.Create("content", view.Transform);
        content.SizeDelta = new Vector2(90, 40);
        Box(content, Color.Gray, 90);
        Image[] boxes = [Box(content, Color.Red, 20, x: -30), Box(content, Color.Green, 20), Box(content, Color.Blue, 20, x: 30)];
        // Lies at 86 to 94, just outside the mask and after it in order, so it would vanish if the
        // mask were not ended.
        Box(_canvas, Color.Cyan, 8, x: 40);
        content.OwnDrawingSpace = true;
        return (view, content, boxes);
    }

    /// <summary>
    /// Makes each change in turn; after each, the picture equals one drawn with the content in the canvas's own space, and
    /// the mesh was put together again exactly when the change says so.
    /// </summary>
    private void ShowsEachAsIfPutTogetherAnew(RectTransform content, (string Change, Action Make, bool Rebuilds)[] changes)
    {
        foreach (var (change, make, rebuilds) in changes)
        {
            // Changes are not undone, so each entry starts from what the ones before it left.
            var before = _canvas.RebuildCount;
            make();
            var drawn = _screen.Capture().GetPixels();
            // Read before the space is switched off, so a rebuild caused by that switch is not put
            // down to the change.
            var rebuilt = _canvas.RebuildCount != before;
            content.OwnDrawingSpace = false;
            var reference = _screen.Capture().GetPixels();
            content.OwnDrawingSpace = true;
            // Takes in the switch back, so its rebuild does not count for the next change.
            _screen.Capture();

            Assert.True(drawn.AsSpan().SequenceEqual(reference), $"{change}: the picture differs from one put together anew.");
            Assert.True(rebuilds == rebuilt, $"{change}: the mesh was {(rebuilt ? "" : "not ")}put together again.");
        }
    }

    private Camera DrawThroughCamera()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        // Away from the origin, so the pixels expected in overlay mode hold here only if the
        // canvas follows its camera.
        camera.Transform.position = new Vector3(5, 6, -10);
        (_canvas.Mode, _canvas.WorldCamera) = (CanvasMode.Camera, camera);
        return camera;
    }

    [Theory]
    [InlineData(CanvasMode.Overlay)]
    [InlineData(CanvasMode.Camera)]
    public void Rotated_and_nested_masks_clip_their_content_and_nothing_after_it(CanvasMode mode)
    {
        if (mode == CanvasMode.Camera)
            DrawThroughCamera();

        var diamond = Box(_canvas, Color.White, 50);
        diamond.Node.AddComponent<Mask>().ShowGraphic = false;
        // Turned by 45 degrees, the square of 50 becomes a diamond that reaches 25 * 1.414 = 35.4
        // from the centre.
        diamond.Transform.localEulerAngles = new Vector3(0, 0, 45);
        var content = Box(diamond, Color.Red, 200);
        // Turns the content back, so offsets inside it run along the screen again and the inner
        // box covers x 60 to 100.
        content.Transform.localEulerAngles = new Vector3(0, 0, -45);
        var inner = Box(content, Color.Yellow, 40, x: 30);
        inner.Node.AddComponent<Mask>();
        Box(inner, Color.Green, 200);
        Box(content, Color.Cyan, 4, x: 15);
        Box(_canvas, Color.Blue, 6, x: -45);

        // (50, 81) lies in the diamond but not in the unturned square; (27, 73) is the other way
        // round, as 23 + 23 = 46 exceeds 35.4. (92, 50) is in the inner mask but past the
        // diamond's corner at 85.4, so both masks must clip. Cyan comes after the inner mask and
        // blue after the outer one, which shows that each has ended.
        CaptureShows(
            (50, 81, Color.Red), (27, 73, Color.Black), (75, 50, Color.Green), (92, 50, Color.Black), (65, 50, Color.Cyan),
            (5, 50, Color.Blue));
    }

    /// <summary>
    /// Moving, turning or scaling the content, or scaling the whole canvas, must leave the mesh
    /// alone; a change to an item in it or to the view around it must rebuild.
    /// </summary>
    [Theory]
    [InlineData(CanvasMode.Overlay)]
    [InlineData(CanvasMode.Camera)]
    public void Content_in_its_own_drawing_space_shows_as_if_put_together_anew_and_only_moving_it_rebuilds_nothing(
        CanvasMode mode)
    {
        if (mode == CanvasMode.Camera)
            DrawThroughCamera();

        var (view, content, boxes) = StripInItsOwnSpace();
        // Builds the mesh once, so the first build is not put down to the first change.
        _screen.Capture();

        (string Change, Action Make, bool Rebuilds)[] changes =
        [
            ("moved", () => content.AnchoredPosition += new Vector2(7, 3), false),
            ("turned and scaled", () => (content.localEulerAngles, content.localScale) = (new(0, 0, 30), new(1.2f, 0.8f, 1)), false),
            ("recoloured", () => boxes[1].Color = Color.Yellow, true),
            ("tinted", () => boxes[1].Tint = Color.Gray, true),
            ("an item resized", () => boxes[0].RectTransform.SizeDelta = new Vector2(10, 30), true),
            ("an item moved", () => boxes[2].RectTransform.AnchoredPosition += Vector2.Up * 9, true),
            ("a child added", () => Box(boxes[2], Color.Magenta, 40), true),
            ("a mask added", () => boxes[2].Node.AddComponent<Mask>(), true),
            ("an item hidden", () => boxes[0].Node.SetActive(false), true),
            ("the canvas scaled", () => _canvas.Node.AddComponent<CanvasScaler>().Mode = CanvasScaleMode.ConstantPixelSize, false),
            ("the scale changed", () => _canvas.GetComponent<CanvasScaler>()!.ScaleFactor = 0.5f, false),
            ("the view around it moved", () => view.RectTransform.AnchoredPosition += new Vector2(-4, 2), true),
            ("an item taken out of it", () => boxes[1].RectTransform.SetParent(view.RectTransform, keepWorldPose: false), true),
            ("moved back", () => (content.AnchoredPosition, content.localRotation) = (Vector2.Zero, Quaternion.Identity), false),
        ];
        // The list relies on its order: the mask goes on the box that has just been given a larger
        // child, and the scale is set on the scaler added one entry before.
        ShowsEachAsIfPutTogetherAnew(content, changes);
    }

    /// <summary>
    /// The changes here lie outside the content: the cyan box is listed before it and the blue one
    /// after it, so the list around the content changes while its own part stays the same.
    /// </summary>
    [Fact]
    public void Content_whose_listing_is_kept_shows_as_if_put_together_anew_while_what_is_listed_before_and_after_it_changes()
    {
        var view = Box(_canvas, Color.White, 70);
        var before = Box(view, Color.Cyan, 60);
        var content = RectTransform.Create("content", view.Transform);
        content.SizeDelta = new Vector2(90, 40);
        Box(content, Color.Red, 20, x: -30);
        Box(content, Color.Green, 20);
        var after = Box(_canvas, Color.Blue, 8, x: 40);
        content.OwnDrawingSpace = true;
        _screen.Capture();

        (string Change, Action Make, bool Rebuilds)[] changes =
        [
            ("an item before it hidden", () => before.Node.SetActive(false), true),
            ("shown again", () => before.Node.SetActive(true), true),
            ("an item before it recoloured", () => before.Color = Color.Magenta, true),
            ("an item after it hidden", () => after.Node.SetActive(false), true),
            ("the view hidden", () => view.Node.SetActive(false), true),
            ("the view shown again", () => view.Node.SetActive(true), true),
            ("moved", () => content.AnchoredPosition += new Vector2(7, 3), false),
        ];
        // The move comes last, to show that after all these rebuilds moving the content still
        // costs none.
        ShowsEachAsIfPutTogetherAnew(content, changes);
    }

    /// <summary>
    /// The entries reach the items in different ways: through transform, depth, masking, material,
    /// anchors or a group. Setting green on the green box changes nothing and must not rebuild.
    /// </summary>
    [Theory]
    [InlineData(CanvasMode.Overlay)]
    [InlineData(CanvasMode.Camera)]
    public void Content_whose_listing_is_kept_from_the_frame_before_still_shows_every_change_beneath_it(CanvasMode mode)
    {
        if (mode == CanvasMode.Camera)
            DrawThroughCamera();

        var (_, content, boxes) = StripInItsOwnSpace();
        // Anchored to the upper left corner, so it moves when the content shrinks from 90 by 40 to
        // 60 by 30: that corner goes from (-45, 20) to (-30, 15) off the centre, while the centred
        // boxes stay.
        var corner = Box(content, Color.Yellow, 10);
        (corner.RectTransform.AnchorMin, corner.RectTransform.AnchorMax) = (new Vector2(0, 1), new Vector2(0, 1));
        _screen.Capture();

        (string Change, Action Make, bool Rebuilds)[] changes =
        [
            ("the same colour set again", () => boxes[1].Color = Color.Green, false),
            ("an item turned", () => boxes[0].Transform.localEulerAngles = new Vector3(0, 0, 30), true),
            ("an item scaled", () => boxes[1].Transform.localScale = new Vector3(1.5f, 0.5f, 1), true),
            ("an item brought forward", () => boxes[1].RectTransform.AnchoredPosition3D = new Vector3(0, 0, -5), true),
            ("an item switched off", () => boxes[0].Enabled = false, true),
            ("an item let out of the mask", () => boxes[2].Maskable = false, true),
            ("an item given a material", () => boxes[2].Material = new Material(Shader.Find("Interface")!), true),
            ("the content resized under an item at its corner", () => content.SizeDelta = new Vector2(60, 30), true),
            ("an item given its own space", () => boxes[1].RectTransform.OwnDrawingSpace = true, true),
            ("an item faded", () => boxes[2].Node.AddComponent<CanvasGroup>().Alpha = 0.5f, true),
            ("a faded item moved", () => boxes[2].RectTransform.AnchoredPosition += Vector2.Down * 6, true),
        ];
        ShowsEachAsIfPutTogetherAnew(content, changes);
    }

    /// <summary>
    /// A kept space must neither lose the request made during a build nor answer it more often, so
    /// both ways of drawing have to give the same count.
    /// </summary>
    [Fact]
    public void A_graphic_that_asks_for_a_new_build_while_it_is_built_is_built_once_a_frame_in_a_kept_space_too()
    {
        var (_, content, _) = StripInItsOwnSpace();
        var restless = RectTransform.Create("restless", content).Node.AddComponent<RestlessGraphic>();
        _screen.Capture();

        // The first capture takes in whatever changed before the call; only the builds of the
        // second are counted.
        int BuildsInAFrame()
        {
            _screen.Capture();
            var before = restless.Builds;
            _screen.Capture();
            return restless.Builds - before;
        }

        var kept = BuildsInAFrame();
        content.OwnDrawingSpace = false;
        Assert.Equal(BuildsInAFrame(), kept);
    }

    /// <summary>A graphic that changes with every build, and so asks for the next one while it is built.</summary>
    private sealed class RestlessGraphic : Graphic
    {
        public int Builds { get; private set; }

        protected override void PopulateMesh(UIMesh mesh)
        {
            Builds++;
            // Asked for while the build is still running, so the request has to outlast the build
            // that raised it.
            MarkMeshDirty();
            base.PopulateMesh(mesh);
        }
    }

    /// <summary>
    /// The exception ends the listing midway. What was gathered until then must not be reused, so
    /// the next frame has to rebuild although nothing has changed since.
    /// </summary>
    [Fact]
    public void Content_whose_listing_was_cut_short_by_a_failing_graphic_shows_as_if_put_together_anew_after()
    {
        var (_, content, boxes) = StripInItsOwnSpace();
        var failing = RectTransform.Create("failing", content).Node.AddComponent<FailingGraphic>();
        failing.Color = Color.Magenta;
        failing.RectTransform.SizeDelta = new Vector2(10, 10);
        // Listed after the failing graphic, so it is among what a cut leaves out.
        Box(content, Color.Yellow, 10, x: 15);
        _screen.Capture();

        (string Change, Action Make)[] failures =
        [
            ("cut short while its listing is taken again", () => (failing.Failures, boxes[0].Color) = (1, Color.Yellow)),
            ("cut short while its kept listing is read", () => failing.Failures = 1),
        ];
        // The first case also recolours a box, so the content is listed again; the second changes
        // only the failure count, so the graphic fails while the kept listing is read.
        foreach (var (change, make) in failures)
        {
            make();
            _screen.Capture();
            // Zero left proves that the texture was read in this frame and the cut took place.
            Assert.True(failing.Failures == 0, $"{change}: the graphic did not fail.");
            // The change is empty: the rebuild expected here comes from the failure in the frame
            // before.
            ShowsEachAsIfPutTogetherAnew(content, [(change + ", the frame after", () => { }, true)]);
        }

        // Each case must be logged exactly once; the log is then cleared for the check in Dispose.
        Assert.Equal(failures.Length, _screen.Host.Failures.Count(entry => entry.Exception is InvalidOperationException));
        _screen.Host.ClearLog();

        ShowsEachAsIfPutTogetherAnew(
            content,
            [
                ("moved after", () => content.AnchoredPosition += new Vector2(5, 2), false),
                ("an item recoloured after", () => boxes[2].Color = Color.Cyan, true),
            ]);
    }

    /// <summary>A graphic whose texture cannot be read while it has failures left.</summary>
    private sealed class FailingGraphic : Graphic
    {
        public int Failures { get; set; }

        public override Texture? MainTexture
        {
            get
            {
                if (Failures == 0)
                    return null;

                // Counted down before the throw, so with 1 set the first read fails and the second
                // returns null.
                Failures--;
                throw new InvalidOperationException("The texture is not ready.");
            }
        }
    }

    /// <summary>
    /// Along the middle row the layers show one by one from the left: the sprite at 5, the red
    /// canvas from 10, the green overlay from 25 and the blue one from 40.
    /// </summary>
    [Fact]
    public void Canvases_sort_among_sprites_overlays_come_last_and_groups_fade()
    {
        var camera = DrawThroughCamera();
        var sprite = new SceneNode("sprite", camera.Transform).AddComponent<SpriteRenderer>();
        // One texture pixel spans 1 / 0.01 = 100 units, enough to fill the picture behind the
        // canvas.
        sprite.Sprite = new Sprite(Texture2D.White) { PixelsPerUnit = 0.01f };
        sprite.Transform.localPosition = Vector3.Forward * 5;
        _canvas.SortingOrder = 1;
        Box(_canvas, Color.Red, 80);
        // Both overlays have a lower order than the canvas's 1 and still cover it. The front one
        // is created first, so the order, not the creation, decides between them.
        var front = Canvas.CreateOverlay("front", sortingOrder: -1);
        front.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Box(front, Color.Blue, 20);
        Box(Canvas.CreateOverlay("back", sortingOrder: -2), Color.Green, 50);

        var picture = _screen.Capture();
        picture.ShouldShow(5, 50, Color.White);
        picture.ShouldShow(15, 50, Color.Red);
        picture.ShouldShow(30, 50, Color.Green);
        // Blue at half strength over green leaves 0.5 of each.
        picture.ShouldShow(50, 50, new Color(0, 0.5f, 0.5f));

        _canvas.Enabled = false;
        front.Node.DestroyNow();
        picture = _screen.Capture();
        picture.ShouldShow(15, 50, Color.White);
        picture.ShouldShow(50, 50, Color.Green);
    }

    [Fact]
    public void A_raw_image_shows_what_a_camera_has_drawn_the_right_way_up()
    {
        var camera = DrawThroughCamera();
        (camera.TargetTexture, camera.BackgroundColor) = (new RenderTexture(32, 32), Color.Blue);
        // In a texture 32 pixels high the box fills rows 16 to 32, the upper half. Stretched over
        // the screen these become rows 50 to 100, and a picture upside down would swap the two
        // colours.
        Box(_canvas, Color.Red, 16).RectTransform.AnchoredPosition = Vector2.Up * 8;
        var overlay = Canvas.CreateOverlay("overlay");
        RectTransform.Create("view", overlay.Transform).Stretch().Node.AddComponent<RawImage>().Texture = camera.TargetTexture;

        var picture = _screen.Capture();

        picture.ShouldShow(50, 75, Color.Red);
        picture.ShouldShow(50, 25, Color.Blue);
    }

    [Fact]
    public void A_sliced_image_keeps_each_corner_of_its_sprite_in_place_and_a_filled_one_shows_only_its_share()
    {
        // Point filtering keeps the nine colours from blending when they are enlarged.
        var texture = new Texture2D(3, 3) { FilterMode = FilterMode.Point };
        // The first row given is the bottom one, so red belongs at the lower left.
        texture.SetPixels(
        [
            Color.Red, Color.Green, Color.Magenta,
            Color.Green, Color.Blue, Color.Green,
            Color.Yellow, Color.Green, Color.Cyan,
        ]);
        var image = Box(_canvas, Color.White, 60);
        (image.Sprite, image.Type) = (new Sprite(texture) { PixelsPerUnit = 10, Border = Vector4.One }, ImageType.Sliced);

        // The image covers 20 to 80. A corner at 25 and the blue centre at 35 hold together only
        // if the border is 5 to 15 pixels wide, not the 20 that plain stretching would give.
        CaptureShows(
            (25, 25, Color.Red), (75, 25, Color.Magenta), (25, 75, Color.Yellow), (75, 75, Color.Cyan), (50, 25, Color.Green),
            (35, 65, Color.Blue));

        (image.Type, image.FillMethod, image.FillAmount) = (ImageType.Filled, FillMethod.Clockwise, 0.25f);
        // A quarter turn clockwise from the top leaves the upper right part, where the stretched
        // sprite is cyan.
        CaptureShows((75, 75, Color.Cyan), (25, 75, Color.Black), (75, 25, Color.Black));
    }

    [Fact]
    public void A_bold_tag_thickens_its_letters_and_a_colour_tag_paints_them()
    {
        const int size = 36;
        var text = RectTransform.Create("text", _canvas.Transform).Stretch().Node.AddComponent<Text>();
        (text.Content, text.FontSize, text.Wrap) = ("丁<b>丁</b>\n<color=#ff0000>丁</color>", size, false);
        var pixels = _screen.Capture().GetPixels();
        // Counts over all rows of a strip one letter wide; the index modulo Side is the column.
        // The first strip holds the white letter and the red one below it, which the green channel
        // tells apart.
        int InkOf(int left, Func<Color32, bool> inked) =>
            pixels.Where((pixel, i) => i % Side >= left && i % Side < left + size && inked(pixel)).Count();

        var (plain, bold) = (InkOf(0, pixel => pixel.g > 128), InkOf(size, pixel => pixel.g > 128));
        Assert.InRange(plain, 50, 600);
        // Bold must add at least a fifth to the ink, while the red letter, the same glyph, stays
        // within a tenth of the plain one.
        Assert.InRange(bold, plain * 1.2f, plain * 3);
        Assert.InRange(InkOf(0, pixel => pixel.r > 128 && pixel.g < 50), plain * 0.9f, plain * 1.1f);
    }

    [Fact]
    public void Canvases_brought_up_to_date_while_the_overlay_is_recorded_show_the_frame_as_it_was_recorded()
    {
        var image = RectTransform.Create("image", _canvas.Transform).Stretch().Node.AddComponent<RawImage>();
        var (red, blue) = (new Texture2D(1, 1), new Texture2D(1, 1));
        red.SetPixel(0, 0, Color.Red);
        blue.SetPixel(0, 0, Color.Blue);
        image.Texture = red;
        _screen.Capture().ShouldShow(50, 50, Color.Red);

        // Recorded after the canvas's own draws, as author code is.
        Graphics.DrawingOverlay += ChangeAfterRecording;
        try
        {
            // The handler turns the texture blue during this capture, yet the draws already
            // recorded must still show red.
            _screen.Capture().ShouldShow(50, 50, Color.Red);
        }
        finally
        {
            // The event is static and would hold on to the handler after the test, so it is taken
            // off even when the assertion fails.
            Graphics.DrawingOverlay -= ChangeAfterRecording;
        }

        // Blue shows without a further change, so the update made during the recording was not
        // lost.
        _screen.Capture().ShouldShow(50, 50, Color.Blue);

        void ChangeAfterRecording(CommandList overlay)
        {
            image.Texture = blue;
            Canvas.UpdateAll();
        }
    }

    [Fact]
    public void Text_is_upright_and_survives_the_growth_of_the_atlas()
    {
        var text = RectTransform.Create("text", _canvas.Transform).Stretch().Node.AddComponent<Text>();
        (text.Content, text.FontSize, text.Alignment) = ("丁", 80, Alignment.MiddleCenter);
        var before = _screen.Capture().GetPixels();
        // Each chunk is one row, the bottom one first. The bar of the letter is its widest row and
        // must lie at 65 to 90; upside down it would be at about 9 to 34.
        var inkOfRows = before.Chunk(Side).Select(row => row.Count(pixel => pixel.r > 128)).ToList();
        Assert.InRange(inkOfRows.Max(), 60, 80);
        Assert.InRange(inkOfRows.IndexOf(inkOfRows.Max()), 65, 90);

        var generation = GlyphAtlas.Generation;
        // Two hundred more letters of size 80 make the atlas grow; placed 1000 to the right, they
        // add no ink to the picture.
        var many = RectTransform.Create("many", _canvas.Transform).Node.AddComponent<Text>();
        many.RectTransform.AnchoredPosition = Vector2.Right * 1000;
        (many.Content, many.FontSize) = (string.Concat(Enumerable.Range('七', 200).Select(code => (char)code)), 80);

        Assert.All(
            before.Zip(_screen.Capture().GetPixels()),
            pair => Assert.InRange(pair.Second.r - pair.First.r, -2, 2));
        // Without a new generation the atlas would not have changed, and the comparison above
        // would prove nothing.
        Assert.NotEqual(generation, GlyphAtlas.Generation);
    }
}
