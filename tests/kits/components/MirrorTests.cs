/*
 * Checks how Mirror rewrites the mesh of a UI image, both on vertices handed to ModifyMesh and on
 * pixels of a rendered canvas. Each test gets its image from Mirrored, which fills the 160 by 90
 * screen with a sprite that is red on the left and blue on the right, so a flipped copy can be
 * told from a plain one. Dispose also asserts, so a failure logged by the host fails a test whose
 * own checks passed.
 */
using Common;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class MirrorTests : IDisposable
{
    private const int Width = 160;
    private const int Height = 90;

    private readonly OffscreenHost _screen = new(Width, Height);
    private readonly Canvas _canvas = Canvas.CreateOverlay("Canvas");

    public void Dispose()
    {
        // The screen goes first, so that failures logged while it shuts down are seen by the check
        // below.
        _screen.Dispose();
        Assert.Empty(_screen.Host.Failures);
    }

    [Theory]
    [InlineData(Mirror.MirrorType.Horizontal, 12)]
    [InlineData(Mirror.MirrorType.Vertical, 12)]
    [InlineData(Mirror.MirrorType.Quarter, 24)]
    public void A_simple_image_gets_its_squeezed_triangles_and_their_mirror_images(Mirror.MirrorType type, int count)
    {
        var (image, mirror) = Mirrored(ImageType.Simple, type);
        var mesh = new UIMesh();
        // One quad is six vertices, so a single mirroring makes 12 and Quarter, which mirrors both
        // ways, makes 24.
        mesh.AddQuad(image.RectTransform.Rect, Color.White, new Rect(0, 0, 1, 1));

        mirror.ModifyMesh(mesh);

        Assert.Equal(count, mesh.Vertices.Count);
        // The rectangle is centred on zero. The original vertices stay in front, squeezed into the
        // left half, or the lower half for Vertical, and their copies follow in the same order
        // with one coordinate negated.
        var first = mesh.Vertices.Take(6).ToList();
        Assert.All(first, v => Assert.True(type == Mirror.MirrorType.Vertical ? v.Position.y <= 0 : v.Position.x <= 0));
        for (var i = 0; i < 6; i++)
        {
            var copy = mesh.Vertices[i + 6];
            Assert.Equal(first[i].Uv, copy.Uv);
            if (type == Mirror.MirrorType.Vertical)
                Assert.Equal(-first[i].Position.y, copy.Position.y);
            else
                Assert.Equal(-first[i].Position.x, copy.Position.x);
        }
    }

    [Fact]
    public void A_horizontal_mirror_shows_the_picture_twice()
    {
        Mirrored(ImageType.Simple, Mirror.MirrorType.Horizontal);

        // Squeezed to 80 pixels, each of the four columns is 20 wide: red to 40, blue to 80, then
        // mirrored blue to 120 and red to 160. Each sample lies in the middle of a band.
        var picture = Capture("mirror-simple");
        (int X, Color Color)[] expected = [(20, Color.Red), (60, Color.Blue), (100, Color.Blue), (140, Color.Red)];
        foreach (var (x, color) in expected)
            picture.ShouldShow(x, Height / 2, color);
    }

    [Fact]
    public void A_tiled_image_mirrors_its_odd_columns_and_keeps_its_vertex_count()
    {
        // At 10 pixels per unit a tile is 40 pixels wide, so four fit. Counted from zero, tiles 1
        // and 3 are flipped: blue covers 20 to 60 and red 60 to 100.
        var (image, _) = Mirrored(ImageType.Tiled, Mirror.MirrorType.Horizontal, pixelsPerUnit: 10);

        var picture = Capture("mirror-tiled");
        (int X, Color Color)[] expected = [(10, Color.Red), (30, Color.Blue), (50, Color.Blue), (70, Color.Red), (90, Color.Red), (150, Color.Red)];
        foreach (var (x, color) in expected)
            picture.ShouldShow(x, Height / 2, color);

        // The same rule on the first two tiles by hand: vertex 6 opens the second quad, and its u
        // turns from 0 to 1 while the positions need no copy.
        var mesh = new UIMesh();
        mesh.AddQuad(new Rect(-80, -45, 40, 90), Color.White, new Rect(0, 0, 1, 1));
        mesh.AddQuad(new Rect(-40, -45, 40, 90), Color.White, new Rect(0, 0, 1, 1));
        image.Node.GetComponent<Mirror>()!.ModifyMesh(mesh);
        Assert.Equal(12, mesh.Vertices.Count);
        Assert.Equal(new Vector2(0, 0), mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(1, 0), mesh.Vertices[6].Uv);
    }

    [Fact]
    public void A_filled_image_and_a_borderless_sliced_one_are_left_or_drawn_as_simple()
    {
        var (filled, mirror) = Mirrored(ImageType.Filled, Mirror.MirrorType.Horizontal);
        var mesh = new UIMesh();
        mesh.AddQuad(filled.RectTransform.Rect, Color.White, new Rect(0, 0, 1, 1));
        mirror.ModifyMesh(mesh);
        Assert.Equal(6, mesh.Vertices.Count);

        // The mesh still has its six vertices, as Filled left it alone. The sprite is given no
        // border, so Sliced doubles it as Simple would.
        filled.Type = ImageType.Sliced;
        mirror.ModifyMesh(mesh);
        Assert.Equal(12, mesh.Vertices.Count);
    }

    [Fact]
    public void Native_size_puts_the_halves_together()
    {
        var (image, mirror) = Mirrored(ImageType.Simple, Mirror.MirrorType.Horizontal, pixelsPerUnit: 200);
        mirror.SetNativeSize();

        // Four pixels by one at 200 per unit measure 2 by 0.5 on the canvas, and the mirrored half
        // doubles the width to 4.
        Assert.Equal(new Vector2(4, 0.5f), image.RectTransform.SizeDelta);
    }

    /// <summary>A full-screen image of a four-pixel sprite, two red columns then two blue ones.</summary>
    private (Image Image, Mirror Mirror) Mirrored(ImageType type, Mirror.MirrorType mirrorType, float pixelsPerUnit = 100)
    {
        // Point filtering keeps the edges between columns hard, so samples are pure red or blue
        // and not a blend.
        var texture = new Texture2D(4, 1) { FilterMode = FilterMode.Point };
        texture.SetPixels([Color.Red, Color.Red, Color.Blue, Color.Blue]);
        var image = RectTransform.Create("Picture", _canvas.Transform).Stretch().Node.AddComponent<Image>();
        (image.Sprite, image.Type) = (new Sprite(texture) { PixelsPerUnit = pixelsPerUnit }, type);
        var mirror = image.Node.AddComponent<Mirror>();
        mirror.mirrorType = mirrorType;
        return (image, mirror);
    }

    /// <summary>
    /// Also leaves the picture in the temporary folder for viewing; a later run with the same name
    /// overwrites it.
    /// </summary>
    private Texture2D Capture(string name)
    {
        var picture = _screen.Capture();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name + ".png"), picture.EncodePng());
        return picture;
    }
}
