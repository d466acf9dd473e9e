/*
 * Packs a small sub-app holding a clip recipe and examines the film that comes out. Farm writes
 * the sources, Pack turns the recipe into an mp4, and the test saves that file in its temporary
 * folder. The helpers then run ffmpeg to decode one frame to raw pixels or the sound to samples,
 * and ffprobe to name the streams. Pixels and sound are compared with margins, because encoding
 * does not keep exact values.
 */
using System.Diagnostics;

namespace Orvu.Packer.Tests;

/// <summary>A clip recipe of the sources becomes a film, drawn from the sub-app's own drawings and encoded with its sound.</summary>
public sealed class ClipTests : IDisposable
{
    /// <summary>
    /// On the 64 by 36 picture the drawing is 18 pixels high and its centre goes from x = 12.8 to x
    /// = 51.2, at mid height. The tests look at (13, 18) and (51, 18) for that reason.
    /// </summary>
    private const string Recipe = """
        {
          "size": [64, 36], "seconds": 1, "background": "#ff0000", "tune": "A4 E5",
          "pictures": [{ "art": "video/art/dot.svg", "height": 0.5, "from": [0.2, 0.5], "to": [0.8, 0.5] }]
        }
        """;

    /// <summary>
    /// The test framework makes a new instance for each case, so each has a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("orvu-clips-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_recipe_becomes_a_film_whose_drawing_moves_and_the_drawing_is_left_out()
    {
        var packed = Farm("farm").Pack(TestSubApp.WithoutCode);
        // Packed a second time from equal sources in another folder: the film must have the same
        // bytes, so neither the folder nor the time may leave a trace in it.
        var again = Farm("again").Pack(TestSubApp.WithoutCode);

        var film = Assert.Single(packed.Files, file => file.Path == "video/default/walk.mp4");
        Assert.DoesNotContain(packed.Files, file => file.Path.Contains("dot", StringComparison.Ordinal) || file.Path.Contains(".clip"));
        Assert.Equal(film.Bytes, again.Files.Single(file => file.Path == film.Path).Bytes);

        var path = Path.Combine(_root, "walk.mp4");
        File.WriteAllBytes(path, film.Bytes);
        // The second frame is taken shortly before the end of the one-second film, when the
        // drawing has nearly arrived.
        var (first, last) = (Frame(path, 0), Frame(path, 0.96));
        Assert.Equal((true, false), (IsWhite(first, 13, 18), IsWhite(first, 51, 18)));
        Assert.Equal((false, true), (IsWhite(last, 13, 18), IsWhite(last, 51, 18)));
        Assert.Contains("Audio: aac", Probe(path));
    }

    [Fact]
    public void A_film_with_packed_alpha_has_the_drawing_over_the_background_beside_its_alpha_in_grey()
    {
        // Replaces the recipe that Farm wrote under the same path. Without a "to" the drawing
        // stays put, centred at 0.25 * 64 = 16, and its alpha shows 64 pixels further right.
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
        // Column 48 is clear of the drawing: its background shows on the left, and an alpha of
        // nothing, black, at the same place on the right.
        Assert.Equal((0, 0, 255), Near(Pixel(frame, 48, 18, 128)));
        Assert.Equal((0, 0, 0), Near(Pixel(frame, 64 + 48, 18, 128)));
    }

    [Fact]
    public void A_tune_chimes_its_notes_in_turn_faded_in_and_out_at_a_soft_level()
    {
        // Four entries of half a second each fill the two seconds; the dash is the rest.
        var farm = Farm("farm").With("video/walk.clip.json", """{ "size": [64, 36], "seconds": 2, "tune": "A4 - E5 A5", "beat": 0.5 }""");
        var path = Path.Combine(_root, "walk.mp4");
        File.WriteAllBytes(path, farm.Pack(TestSubApp.WithoutCode).Files.Single(file => file.Path == "video/default/walk.mp4").Bytes);
        var sound = Sound(path);

        // Just after each note starts, its pitch is the loudest of the tune's; the rest only lets the first note ring on.
        float[] pitches = [440, 659.26f, 880];
        // Listening starts 0.03 s into each note, past its fade-in. The second entry is again 440,
        // since during the rest only the first note still sounds.
        Assert.Equal([440, 440, 659.26f, 880], [.. new[] { 0, 0.5, 1, 1.5 }.Select(start => pitches.MaxBy(hertz => Strength(sound, start + 0.03, hertz)))]);
        Assert.True(Loudness(sound, 0.53, 0.1) < Loudness(sound, 0.03, 0.1) / 2, "the rest does not let the note die away");
        // The loudest sample must be clearly audible and yet stay well below full scale, which is
        // 1.
        Assert.InRange(sound.Max(Math.Abs), 0.1f, 0.5f);
        // The first 5 ms must have less than a quarter of the later loudness, as a sudden start is
        // heard as a click.
        Assert.True(Loudness(sound, 0, 0.005) < Loudness(sound, 0.1, 0.05) / 4, "the tune starts with a click");
        Assert.True(Loudness(sound, 1.97, 0.02) < 0.01, "the tune stops dead");
    }

    /// <summary>
    /// Each row but the last replaces the recipe with one that has a single mistake. The last keeps
    /// the good recipe and adds a ready film of the same name, so that two sources claim one
    /// output.
    /// </summary>
    [Theory]
    [InlineData("""{ "tune": "A4 H2" }""", "\"H2\" is no note")]
    [InlineData("""{ "tune": "A4", "tone": 440 }""", "A clip sounds one of")]
    [InlineData("""{ "pictures": [{ "art": "video/art/none.svg" }] }""", "\"video/art/none.svg\" is no drawing of the sources")]
    [InlineData("""{ "size": [63, 36] }""", "\"size\" must be even numbers")]
    [InlineData("""{ "sound": "sounds/none.wav" }""", "The sources have no file \"sounds/none.wav\"")]
    [InlineData("""{ "colour": "#ff0000" }""", "video/walk.clip.json: colour")]
    [InlineData(null, "The sources have video/walk.mp4 too")]
    public void A_wrong_recipe_is_named_with_its_problem(string? recipe, string expected)
    {
        var farm = recipe is null ? Farm("farm").With("video/walk.mp4", "film") : Farm("farm").With("video/walk.clip.json", recipe);

        var problem = Assert.Throws<PackException>(() => farm.Pack(TestSubApp.WithoutCode)).Message;

        // The message must name the recipe file as well as the mistake, so that its author knows
        // where to look.
        Assert.Contains("video/walk.clip.json", problem);
        Assert.Contains(expected, problem);
    }

    /// <summary>
    /// The base sources for each test: an empty entry scene, a white square and the moving recipe.
    /// A test changes one by calling With again on the same path.
    /// </summary>
    private TestSubApp Farm(string folder) => new TestSubApp(Path.Combine(_root, folder))
        .With(TestSubApp.EntryScene, """{ "nodes": [] }""")
        .With("video/art/dot.svg", TestSubApp.Square("#ffffff"))
        .With("video/walk.clip.json", Recipe);

    /// <summary>
    /// White counts from 200 up in each channel, since the encoder does not return a full 255.
    /// </summary>
    private static bool IsWhite(byte[] frame, int x, int y, int width = 64) => Pixel(frame, x, y, width) is ( > 200, > 200, > 200);

    /// <summary>
    /// A frame is rows from the top, three bytes a pixel. In a 64 wide frame (13, 18) starts at (18
    /// * 64 + 13) * 3 = 3495, so a wrong width reads another pixel without failing.
    /// </summary>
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
        // The output is read to its end before the wait; the other way round, a full pipe would
        // stop ffmpeg and the wait would not return.
        decoder.StandardOutput.BaseStream.CopyTo(frame);
        decoder.WaitForExit();
        return frame.ToArray();
    }

    /// <summary>The film's sound as mono samples of 48 kHz.</summary>
    private static float[] Sound(string path)
    {
        using var decoder = Start("ffmpeg", "-v", "error", "-i", path, "-vn", "-ac", "1", "-ar", "48000", "-f", "f32le", "-");
        using var sound = new MemoryStream();
        decoder.StandardOutput.BaseStream.CopyTo(sound);
        decoder.WaitForExit();
        // The samples arrive as 32-bit little-endian floats, so the bytes are reinterpreted as
        // they are, without conversion.
        return [.. System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(sound.ToArray())];
    }

    /// <summary>
    /// Seconds become samples at 48000 a second, the rate that Sound asks for: 0.1 s is 4800
    /// samples. A window past the end of the sound throws.
    /// </summary>
    private static ReadOnlySpan<float> Window(float[] sound, double start, double seconds) =>
        sound.AsSpan((int)(start * 48000), (int)(seconds * 48000));

    /// <summary>
    /// The root of the mean square, which does not depend on the window's length, so windows of 5
    /// and 50 ms can be compared.
    /// </summary>
    private static double Loudness(float[] sound, double start, double seconds)
    {
        var window = Window(sound, start, seconds);
        var sum = 0.0;
        foreach (var sample in window)
            sum += sample * sample;

        return Math.Sqrt(sum / window.Length);
    }

    /// <summary>How strongly a pitch sounds over a tenth of a second from that time.</summary>
    private static double Strength(float[] sound, double start, double hertz)
    {
        var window = Window(sound, start, 0.1);
        // Summing against both a sine and a cosine makes the result independent of where in its
        // swing the note stands. It is not divided by the length, so it serves only to compare
        // pitches over equal windows.
        var (sine, cosine) = (0.0, 0.0);
        for (var i = 0; i < window.Length; i++)
        {
            var phase = 2 * Math.PI * hertz * i / 48000;
            (sine, cosine) = (sine + window[i] * Math.Sin(phase), cosine + window[i] * Math.Cos(phase));
        }

        return Math.Sqrt(sine * sine + cosine * cosine);
    }

    private static string Probe(string path)
    {
        using var probe = Start("ffprobe", "-hide_banner", path);
        // ffprobe writes its description of the streams to standard error, not to standard output.
        var said = probe.StandardError.ReadToEnd();
        probe.WaitForExit();
        return said;
    }

    private static Process Start(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed one by one, so that a path with blanks stays a single argument without quoting.
        Array.ForEach(arguments, start.ArgumentList.Add);
        return OwnedProcess.Start(start);
    }
}
