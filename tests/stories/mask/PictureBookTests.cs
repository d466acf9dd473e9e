/*
 * Turns the pages of a three-page picture book and checks the pixels, the page nodes, the
 * callbacks and the index. Book builds the camera, the quad and the tool, and Page gives each page
 * a colour and callbacks that write to _notes. The windowed test steps through Frame, which also
 * records the index and reads the picture, so the window must be made before the book. The other
 * tests need no pixels and advance Host directly or call the book's methods at once.
 */
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>The picture book on its page-turn shader in a real window of 160 x 90, and its pages on the stepped clock.</summary>
public sealed class PictureBookTests : StoryRig
{
    private const int Width = 160;
    private const int Height = 90;

    /// <summary>
    /// The four colours differ from one another by far more than the tolerances of Near, so a pixel
    /// can match only one of them.
    /// </summary>
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);
    private static readonly Color Paper = new(0.95f, 0.85f, 0.4f);

    /// <summary>
    /// Collects the start and end callbacks of the pages in the order in which they run.
    /// </summary>
    private readonly List<string> _notes = [];
    private DesktopWindow? _window;

    public override void Dispose()
    {
        // The rig is taken down while the window still exists. Tests without a window leave the
        // field null.
        base.Dispose();
        _window?.Dispose();
    }

    [Fact]
    public void Pages_turn_over_showing_front_and_back_midway_and_the_last_turn_hides_the_book_and_starts_its_animation()
    {
        // Made before the book, because Book asserts that the shader is supported when it is told
        // there is a window.
        _window = new DesktopWindow(nameof(PictureBookTests), Width, Height);
        var book = Book(window: true);
        var indices = new List<int>();
        var completions = 0;

        // The first page appears without a turn: the callback has run and the index has gone from
        // 0 to 1 before any frame is stepped. From here on the index is one ahead of the page that
        // shows, so red, page 0, goes with index 1.
        book.PageChangeNext(() => completions++);
        Assert.Equal((1, 1), (completions, book.InteractIndex));
        Assert.Same(book.InteractParent, book.InteractParentNewSceneNode!.Transform.Parent);
        Assert.Same(book.InteractParentNewSceneNode.Transform, SceneNode.Find("page 0")!.Transform.Parent);
        Assert.True(Near(Red, Frame(indices).GetPixel(Width / 2, Height / 2)));

        // Halfway through the turn the front still lies at the left, the back lies over the middle, and the right is bare.
        book.PageChangeNext(() => completions++);
        Advance(0.5, indices);
        // Half a second gives a value of 0.5, so a whole turn takes one second. The tolerance of
        // 0.02 leaves room for one frame of 1/60, about 0.017.
        Assert.Equal(0.5f, book.CurpageAngleValue, 0.02f);
        var half = Frame(indices);
        // Kept under the test output folder, where a developer can look at the turn.
        var pictures = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "pictures")).FullName;
        File.WriteAllBytes(Path.Combine(pictures, "picture-book-half.png"), half.EncodePng());
        var row = Enumerable.Range(0, Width).Select(x => half.GetPixel(x, Height / 2)).ToList();
        Assert.Contains(row, pixel => Near(Red, pixel));
        Assert.Contains(row, pixel => Near(Paper, pixel, 0.12f));
        Assert.True(Near(Color.Black, half.GetPixel(Width * 7 / 8, Height / 2)));
        var firstPaper = row.FindIndex(pixel => Near(Paper, pixel, 0.12f));
        Assert.True(row.FindIndex(pixel => Near(Red, pixel)) < firstPaper);

        // 0.5 and 0.6 make 1.1 s, just past the end of the turn. Only then do the callback and the
        // index move on, and page 0 ends before page 1 starts.
        Advance(0.6, indices);
        Assert.Equal((2, 2), (completions, book.InteractIndex));
        Assert.Equal(["start 0", "end 0", "start 1"], _notes);
        Assert.True(Near(Green, Frame(indices).GetPixel(Width / 2, Height / 2)));

        // A turn may be asked for without a callback.
        book.PageChangeNext(null);
        Advance(1.1, indices);
        Assert.True(Near(Blue, Frame(indices).GetPixel(Width / 2, Height / 2)));

        // No page is left: the book turns away, hides and animates; the last page goes and an empty page node is left.
        book.PageChangeNext(() => completions++);
        Advance(1.1, indices);
        Assert.False(book.pictureBookRenderer!.Node.ActiveSelf);
        Assert.True(book.PictureAnimation!.Enabled);
        // The index stops at 3, the number of pages, because the closing turn has no further page
        // to count.
        Assert.Equal(3, book.InteractIndex);
        Assert.Equal("end 2", _notes[^1]);
        Assert.Equal(MaskStoryPictureBookTool.PageNodeName, book.InteractParentNewSceneNode!.Name);
        Assert.Null(SceneNode.Find("page 2"));
        Assert.True(Near(Color.Black, Frame(indices).GetPixel(Width / 2, Height / 2)));
        // Compares the recorded indices with their sorted copy, which proves that the index did
        // not fall in any recorded frame.
        Assert.Equal(indices.Order(), indices);
    }

    [Fact]
    public void A_copied_page_leaves_its_template_and_a_page_whose_template_does_not_load_does_not_advance()
    {
        var book = Book(window: false);
        var template = book.pictureBookInteracts[1].Interact!;
        // Kept aside because the book puts the copy in the same entry's Interact once the page is
        // made, after which the template can no longer be reached from there.
        book.pictureBookInteracts[1].NeedInstantiate = true;
        book.pictureBookInteracts[2] = new() { NeedLoadAsset = true, NeedLoadAssetName = "pages/missing.template.json" };
        book.InteractIndex = 0;
        // The first call shows page 0 at once and the second starts the turn to page 1, so the 1.1
        // s below covers a single turn.
        book.PageChangeNext(null);
        book.PageChangeNext(null);
        Host.Advance(1.1);
        var copy = book.pictureBookInteracts[1].Interact!;
        Assert.NotSame(template, copy);
        Assert.Null(template.Transform.Parent);

        book.PageChangeNext(null);
        Host.Advance(1.1);
        // Leaving page 1 destroys the copy alone. The index stays at 2 since the page after it
        // could not be loaded, and the failure is logged with the asset's name.
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
        Assert.Equal(2, book.InteractIndex);
        Assert.Contains(Errors, error => error.Contains("\"pages/missing.template.json\" of \"story\""));
    }

    [Fact]
    public void In_debug_builds_a_button_at_the_left_turns_the_page()
    {
        // The debug flag is set before the book is made, and one step later the button is there.
        TestServices.UseDeviceInfo(new { IsDebugBuild = true, Language = "en" });
        var book = Book(window: false);
        Host.Step();
        var button = SceneNode.Find(MaskStoryPictureBookTool.NextPageLabel)!;
        Assert.True(button.ActiveInHierarchy);
        var place = button.GetComponent<Lumwick.Platform.UI.RectTransform>()!;
        // Divides pixels by the canvas scale to get canvas units: at a scale of 2, the button of
        // 100 x 50 pixels would have a SizeDelta of 50 x 25.
        var scale = Scenes.FindComponents<Lumwick.Platform.UI.Canvas>().Single(canvas => canvas.Node.Name == nameof(MaskStoryPictureBookTool)).ScaleFactor;
        Assert.Equal(new Vector2(0, -Screen.Height / 5) / scale, place.AnchoredPosition);
        Assert.Equal(new Vector2(100, 50) / scale, place.SizeDelta);

        button.GetComponent<Lumwick.Platform.UI.Button>()!.Click();
        Assert.Equal(1, book.InteractIndex);
    }

    [Fact]
    public void The_coordinate_conversions_keep_their_reckoning()
    {
        var book = Book(window: false);
        var camera = book.pictureCamera!;
        var (left, right) = (camera.WorldToViewportPoint(book.LeftPoint!.position), camera.WorldToViewportPoint(book.RightPoint!.position));
        var (worldLeft, worldRight) = (book.LeftPoint.position, book.RightPoint.position);

        var inside = book.ViewPosToPictureViewPos(new Vector2(0.5f, 0.5f));
        // The points stand at x -4 and 4, so 0.5 becomes (0.5 + 4) / 8 = 0.5625.
        Assert.Equal((0.5f - worldLeft.x) / (worldRight.x - worldLeft.x), inside.x, 0.0001f);
        var below = book.ViewPosToPictureViewPos(new Vector2(-1, -1));
        // For an input of -1, the left point's own viewport position is what gets measured, on
        // both axes.
        Assert.Equal(((left.x - worldLeft.x) / (worldRight.x - worldLeft.x), (left.y - worldLeft.y) / (worldRight.y - worldLeft.y)), (below.x, below.y));
        Assert.Equal(new Vector2(0.25f * (left.x + 1), 0.75f * left.y), book.PictureViewPosToViewPos(new Vector2(0.25f, 0.75f)));
        Assert.Equal(new Vector2(0.75f * right.x, 0.25f * (left.y + 1)), book.PictureViewPosToViewPos(new Vector2(0.75f, 0.25f)));
    }

    /// <summary>A book of three coloured pages, each with a node, on a quad in front of an orthographic camera.</summary>
    private MaskStoryPictureBookTool Book(bool window)
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        (camera.Orthographic, camera.BackgroundColor) = (true, Color.Black);
        camera.Transform.position = new Vector3(0, 0, -10);
        var surface = new SceneNode("book").AddComponent<MeshRenderer>();
        var shader = new AssetFolder(Path.Combine(Repository.Root, "content", "builtin", "Story")).Load<Shader>("PageTurn.shader");
        // Without a window the shader may go unsupported, as those tests look at no pixels.
        Assert.True(!window || shader.IsSupported);
        (surface.Mesh, surface.SharedMaterial) = (Primitives.Quad, new Material(shader));
        // Makes the quad 8 x 4.5, so that its corners meet the left point at (-4, -2.25) and the
        // right point at (4, 2.25). Change them together.
        surface.Transform.localScale = new Vector3(8, 4.5f, 1);
        var animation = new SceneNode("animation").AddComponent<Animator>();
        animation.Enabled = false;
        var left = new SceneNode("left").Transform;
        left.position = new Vector3(-4, -2.25f, 0);
        var right = new SceneNode("right").Transform;
        right.position = new Vector3(4, 2.25f, 0);

        return Made<MaskStoryPictureBookTool>(made =>
        {
            (made.pictureCamera, made.pictureBookRenderer, made.PictureAnimation) = (camera, surface, animation);
            (made.bookChunse, made.InteractIndex, made.LeftPoint, made.RightPoint) = (Solid(Paper), 0, left, right);
            made.InteractParent = new SceneNode("pages").Transform;
            made.PictureWaterEff = new SceneNode("ripple");
            made.pictureBookInteracts = [.. new[] { Red, Green, Blue }.Select((colour, index) => Page(index, colour))];
            // Comes last, once the pages and the starting index are in place.
            made.SetIndex();
        }, "picture book");
    }

    private PictureBookInteract Page(int index, Color colour)
    {
        var node = new SceneNode($"page {index}");
        // Pages start hidden, so showing one is left to the book.
        node.SetActive(false);
        return new()
        {
            InteractTexture = Solid(colour), Interact = node,
            StartAc = () => _notes.Add($"start {index}"), EndAc = () => _notes.Add($"end {index}"),
        };
    }

    private static Texture2D Solid(Color colour)
    {
        var texture = new Texture2D(4, 4);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, colour);
        }

        return texture;
    }

    /// <summary>
    /// Steps frame by frame and drops each picture, adding every index to the list. The slack of
    /// 1e-4 keeps a rounding error in the clock from costing one more frame.
    /// </summary>
    private void Advance(double seconds, List<int> indices)
    {
        var end = Time.Now + seconds;
        while (Time.Now < end - 1e-4)
            Frame(indices).DestroyNow();
    }

    /// <summary>
    /// The order matters: events first, then the step that draws, then the presentation, and the
    /// pixels last. Single also requires that exactly one book exists.
    /// </summary>
    private Texture2D Frame(List<int> indices)
    {
        _window?.PollEvents();
        Host.Step();
        _window?.Present();
        indices.Add(Scenes.FindComponents<MaskStoryPictureBookTool>().Single().InteractIndex);
        return Graphics.ReadPixels(RenderTargetId.CameraTarget);
    }

    /// <summary>
    /// Takes the largest channel difference in both directions, since one subtraction alone would
    /// miss a channel that is too dark. Red of 0.9 against 0.85 differs by 0.05 and passes; 0.8
    /// differs by 0.1 and fails at the default tolerance.
    /// </summary>
    private static bool Near(Color expected, Color actual, float tolerance = 0.06f) =>
        Math.Max((actual - expected).MaxComponent, (expected - actual).MaxComponent) < tolerance;
}
