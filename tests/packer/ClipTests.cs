using System.Diagnostics;

namespace Orvu.Packer.Tests;

/// <summary>A clip recipe of the sources becomes a film, drawn from the sub-app's own drawings and encoded with its sound.</summary>
public sealed class ClipTests : IDisposable
{
    private const string Recipe = """
        {
          "size": [64, 36], "seconds": 1, "background": "#ff0000", "tone": 440,
          "pictures": [{ "art": "video/art/dot.svg", "height": 0.5, "from": [0.2, 0.5], "to": [0.8, 0.5] }]
        }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("orvu-clips-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_recipe_becomes_a_film_whose_drawing_moves_and_the_drawing_is_left_out()
    {
        var packed = Farm("farm").Pack(TestSubApp.WithoutCode);
        var again = Farm("again").Pack(TestSubApp.WithoutCode);

        var film = Assert.Single(packed.Files, file => file.Path == "video/default/walk.mp4");
        Assert.DoesNotContain(packed.Files, file => file.Path.Contains("dot", StringComparison.Ordinal) || file.Path.Contains(".clip"));
        Assert.Equal(film.Bytes, again.Files.Single(file => file.Path == film.Path).Bytes);

        var path = Path.Combine(_root, "walk.mp4");
        File.WriteAllBytes(path, film.Bytes);
        var (first, last) = (Frame(path, 0), Frame(path, 0.96));
        Assert.Equal((true, false), (IsWhite(first, 13, 18), IsWhite(first, 51, 18)));
        Assert.Equal((false, true), (IsWhite(last, 13, 18), IsWhite(last, 51, 18)));
        Assert.Contains("Audio: aac", Probe(path));
    }

    [Fact]
    public void A_film_with_packed_alpha_has_the_drawing_over_the_background_beside_its_alpha_in_grey()
    {
        var farm = Farm("farm").With("video/walk.clip.json", """
            {
              "size": [64, 36], "seconds": 1, "background": "#0000ff", "packedAlpha": true,
              "pictures": [{ "art": "video/art/dot.svg", "height": 0.5, "from": [0.25, 0.5] }]
            }
            """);

        var path = Path.Combine(_root, "walk.mp4");
        File.WriteAllBytes(path, farm.Pack(TestSubApp.WithoutCode).Files.Single(file => file.Path == "video/default/walk.mp4").Bytes);
        var frame = Frame(path, 0);

        // 128 wide: the white square on blue at the left, white on black where it stands in the right half.
        Assert.Equal(128 * 36 * 3, frame.Length);
        Assert.Equal((true, true), (IsWhite(frame, 16, 18, 128), IsWhite(frame, 64 + 16, 18, 128)));
        Assert.Equal((0, 0, 255), Near(Pixel(frame, 48, 18, 128)));
        Assert.Equal((0, 0, 0), Near(Pixel(frame, 64 + 48, 18, 128)));
    }

    [Theory]
    [InlineData("""{ "pictures": [{ "art": "video/art/none.svg" }] }""", "\"video/art/none.svg\" is no drawing of the sources")]
    [InlineData("""{ "size": [63, 36] }""", "\"size\" must be even numbers")]
    [InlineData("""{ "sound": "sounds/none.wav" }""", "The sources have no file \"sounds/none.wav\"")]
    [InlineData("""{ "colour": "#ff0000" }""", "video/walk.clip.json: colour")]
    [InlineData(null, "The sources have video/walk.mp4 too")]
    public void A_wrong_recipe_is_named_with_its_problem(string? recipe, string expected)
    {
        var farm = recipe is null ? Farm("farm").With("video/walk.mp4", "film") : Farm("farm").With("video/walk.clip.json", recipe);

        var problem = Assert.Throws<PackException>(() => farm.Pack(TestSubApp.WithoutCode)).Message;

        Assert.Contains("video/walk.clip.json", problem);
        Assert.Contains(expected, problem);
    }

    private TestSubApp Farm(string folder) => new TestSubApp(Path.Combine(_root, folder))
        .With(TestSubApp.EntryScene, """{ "nodes": [] }""")
        .With("video/art/dot.svg", TestSubApp.Square("#ffffff"))
        .With("video/walk.clip.json", Recipe);

    private static bool IsWhite(byte[] frame, int x, int y, int width = 64) => Pixel(frame, x, y, width) is ( > 200, > 200, > 200);

    private static (int, int, int) Pixel(byte[] frame, int x, int y, int width) =>
        (frame[(y * width + x) * 3], frame[(y * width + x) * 3 + 1], frame[(y * width + x) * 3 + 2]);

    /// <summary>Each channel to 0 or 255, whichever is nearer, as the encoder gives back a little off.</summary>
    private static (int, int, int) Near((int R, int G, int B) pixel) =>
        (pixel.R > 127 ? 255 : 0, pixel.G > 127 ? 255 : 0, pixel.B > 127 ? 255 : 0);

    private static byte[] Frame(string path, double seconds)
    {
        using var decoder = Start("ffmpeg", "-v", "error", "-ss", $"{seconds:0.00}", "-i", path, "-frames:v", "1", "-f", "rawvideo",
            "-pix_fmt", "rgb24", "-");
        using var frame = new MemoryStream();
        decoder.StandardOutput.BaseStream.CopyTo(frame);
        decoder.WaitForExit();
        return frame.ToArray();
    }

    private static string Probe(string path)
    {
        using var probe = Start("ffprobe", "-hide_banner", path);
        var said = probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        return said;
    }

    private static Process Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        Array.ForEach(arguments, start.ArgumentList.Add);
        return Process.Start(start)!;
    }
}
