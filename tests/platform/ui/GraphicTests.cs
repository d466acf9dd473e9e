/*
 * Checks what text and images draw: where lines break, which tags are read, what area a mesh
 * covers and when a canvas rebuilds. Parser and line-breaking tests call `RichText` and
 * `TextLayout` directly, while the mesh tests place a graphic on the canvas and read its vertices
 * after a step or a direct refresh. Areas come from `CoveredArea` and broken lines from `Wrapped`.
 */
using System.Text;
using CsCheck;

namespace Lumwick.Platform.UI.Tests;

public sealed class GraphicTests : UITest
{
    private static readonly Rect Area = new(0, 0, 100, 100);

    /// <summary>
    /// Adds up half the cross product of two edges for each triangle. The areas are unsigned, so
    /// overlapping triangles count twice and a gap counts as nothing, which lets one sum test for
    /// both.
    /// </summary>
    private static float CoveredArea(Graphic graphic)
    {
        var corners = new List<UIVertex>();
        graphic.Mesh.GetTriangles(corners);
        return corners.Chunk(3)
            .Sum(at => Vector3.Cross(at[1].Position - at[0].Position, at[2].Position - at[0].Position).Magnitude / 2);
    }

    /// <summary>
    /// Lines hold ranges of runes, not of UTF-16 units, so they are cut from the list of runes. A
    /// bar marks each break, and characters the parser drops or reads as tags are missing from the
    /// result.
    /// </summary>
    private string Wrapped(string content, float width)
    {
        var style = Add<Text>("text", Area);
        style.FontSize = 10;
        var layout = new TextLayout();
        layout.Arrange(content, style, width);
        var runes = layout.Runes.ConvertAll(styled => styled.Rune);
        return string.Join('|', layout.Lines.Select(line => string.Concat(runes[line.Start..line.End])));
    }

    /// <summary>
    /// At size 10 three ideographs fill a width of 30. The full stop may not open a line and the
    /// bracket may not close one, so each takes a neighbour down with it. A word too long for its
    /// line is cut, and a width of 1 still gets one character a line. A line feed stays on the line
    /// it ends, and a last one opens an empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 45, "one two |three")]
    [InlineData("一二三四五", 30, "一二三|四五")]
    [InlineData("一二三。四", 30, "一二|三。四")]
    [InlineData("一二《三》", 30, "一二|《三》")]
    [InlineData("mmmm", 20, "mm|mm")]
    [InlineData("一二", 1, "一|二")]
    [InlineData("a\r\n\nb\n", 99, "a\n|\n|b\n|")]
    [InlineData("<b>一</b><color=\"#ff0000\">二</color><color=red>三", 30, "一二三")]
    [InlineData("1 < 2 <i> </b> <color=no>", 999, "1 < 2 <i> </b> <color=no>")]
    public void Text_breaks_where_its_script_allows(string content, float width, string lines) =>
        Assert.Equal(lines, Wrapped(content, width));

    /// <summary>
    /// Seeded soups of tag parts: every character is shown, in order and at its index, or lies in a tag of at most 32
    /// characters that the text reads.
    /// </summary>
    [Fact]
    public void Any_text_shows_each_character_once_in_order_or_reads_it_as_a_short_tag()
    {
        string[] parts = ["<", ">", "b", "/", "color=", "red", "#f00", "\"", "x", " ", "一", "\r", "\ud83d\ude00"];
        // The fixed seed gives the same texts on each run. The list of runes is shared by all
        // passes, so `Parse` has to replace what the last one left.
        var (tags, runes, random) = (new RichText(), new List<StyledRune>(), new Random(79));
        for (var i = 0; i < 2000; i++)
        {
            var text = string.Concat(random.GetItems(parts, random.Next(200)));
            tags.Parse(text, readTags: true, bold: false, runes);
            var next = 0;
            foreach (var styled in runes)
            {
                // The gap between two shown characters must be used up by whole tags and carriage
                // returns. A "<" without a ">" in its first 32 characters gives a length of 0,
                // which fails the test instead of looping for ever.
                for (var skipped = text.AsSpan(next..styled.Index); skipped.Length > 0;)
                {
                    var tag = skipped[0] == '<' ? skipped[..Math.Min(skipped.Length, 32)].IndexOf('>') + 1 : skipped[0] == '\r' ? 1 : 0;
                    Assert.True(tag > 0, $"\"{skipped}\" of \"{text}\" is not shown");
                    skipped = skipped[tag..];
                }

                Assert.Equal(styled.Rune, Rune.GetRuneAt(text, styled.Index));
                next = styled.Index + styled.Rune.Utf16SequenceLength;
            }
        }
    }

    /// <summary>
    /// Megabytes of "&lt;", and of openings of colour tags, are read in one pass: a look for "&gt;" after each would take
    /// minutes, and the child process would be stopped.
    /// </summary>
    [Fact]
    public void Runs_of_tag_openings_are_read_in_one_pass() => ChildProcess.Run(typeof(GraphicTests), () =>
    {
        var runes = new List<StyledRune>();
        // The second text is 600,000 times 7 characters plus one. Its only ">" ends an opening
        // that names no colour, so even that one is shown and the counts must match.
        foreach (var text in new[] { new string('<', 4 << 20), string.Concat(Enumerable.Repeat("<color=", 600_000)) + ">" })
        {
            new RichText().Parse(text, readTags: true, bold: false, runes);
            Assert.Equal(text.Length, runes.Count);
        }
    }, TimeSpan.FromMinutes(1));

    [Fact]
    public void Tags_colour_letters_and_keep_the_alpha_of_the_text()
    {
        // The inner closing tag goes back to the outer colour, so "d" is red again and not green.
        var text = Add<Text>("text", Area);
        (text.Content, text.Color) = ("a<color=#f00>b<color=blue>c</color>d</color>", Color.Green.WithAlpha(0.5f));

        Host.Step();

        Assert.Equal(
            new[] { Color.Green, Color.Red, Color.Blue, Color.Red }.Select(color => (Color32)color.WithAlpha(0.5f)),
            text.Mesh.Vertices.Chunk(4).Select(quad => quad[0].Color));
    }

    /// <summary>
    /// The image spans -50 to 50 around its centre. A turn starts at the top: 0.375
    /// counterclockwise is 135 degrees, which ends at the lower left corner, covers 3/8 of 10,000
    /// and never crosses x = 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.RightToLeft, 0.3, 3000, 50)]
    [InlineData(FillMethod.Clockwise, 0.25, 2500, 50)]
    [InlineData(FillMethod.CounterClockwise, 0.375, 3750, 0)]
    [InlineData(FillMethod.Clockwise, 1, 10000, 50)]
    public void A_filled_image_covers_its_share(FillMethod method, float amount, float area, float rightmost)
    {
        var image = Add<Image>("image", Area);
        (image.Type, image.FillMethod, image.FillAmount) = (ImageType.Filled, method, amount);

        Host.Step();

        Assert.Equal(area, CoveredArea(image), tolerance: 0.1);
        Assert.Equal(rightmost, image.Mesh.Vertices.Max(vertex => vertex.Position.x), tolerance: 0.01);
    }

    [Fact]
    public void Sliced_and_tiled_images_of_any_size_cover_their_rectangle_once_from_within_their_sprite()
    {
        var image = Add<Image>("image", Area);
        // The sprite is the lower right quarter of its texture, hence u from 0.5 to 1 and v from 0
        // to 0.5. Its side borders add up to 16, so widths below that are tried too.
        image.Sprite = new Sprite(new Texture2D(64, 64)) { Rect = new Rect(32, 0, 32, 32), Border = new Vector4(8, 4, 8, 4) };
        Gen.Select(Gen.Float[1, 300], Gen.Float[1, 300], Gen.Bool).Sample(
            (width, height, tiled) =>
            {
                image.RectTransform.SizeDelta = new Vector2(width, height);
                image.Type = tiled ? ImageType.Tiled : ImageType.Sliced;
                image.RefreshMesh(pixelsPerUnit: 1);
                Assert.Equal(width * height, CoveredArea(image), tolerance: 1);
                // One image is changed by each sample, so the samples must run on a single thread.
                Assert.All(image.Mesh.Vertices, vertex => Assert.True(vertex.Uv is { x: >= 0.5f and <= 1, y: >= 0 and <= 0.5f }));
            },
            threads: 1);
    }

    [Fact]
    public void An_unchanged_canvas_rebuilds_and_allocates_nothing_and_a_move_keeps_the_meshes()
    {
        var column = Add<Image>("column", Area).Node.AddComponent<ColumnLayout>();
        column.Node.AddComponent<Mask>();
        column.Node.AddComponent<Button>();
        var text = Add<Text>("text", Area, column);
        text.Content = "你好 world";
        var effect = text.Node.AddComponent<CountingEffect>();
        // The pointer rests on the button, so the quiet frames include hovering. The three steps
        // let the first build finish before the counts are taken.
        InputFeed.MouseMove(Area.center);
        Host.Step(3);
        var rebuilds = Canvas.RebuildCount;

        Assert.Equal(0, Allocations.Of(() => Host.Step(10)));
        Assert.Equal((rebuilds, 1), (Canvas.RebuildCount, effect.Runs));

        // A move costs one rebuild of the canvas but leaves the text's mesh alone, whereas new
        // content costs one rebuild and one run of the effect.
        column.RectTransform.AnchoredPosition += Vector2.One;
        Host.Step(10);
        Assert.Equal((rebuilds + 1, 1), (Canvas.RebuildCount, effect.Runs));

        text.Content = "再见";
        Host.Step(10);
        Assert.Equal((rebuilds + 2, 2), (Canvas.RebuildCount, effect.Runs));
    }

    private sealed class CountingEffect : MeshEffect
    {
        public int Runs { get; private set; }

        public override void ModifyMesh(UIMesh mesh) => Runs++;
    }
}
