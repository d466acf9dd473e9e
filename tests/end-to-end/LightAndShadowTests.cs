using System.Text.RegularExpressions;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Light and Shadow in the real window, in English and in Chinese, at 16:9 and at 4:3, as a child drags the sky: the sun's
/// disc goes along with the finger to where it let go, the shadows on the floor swing, and the line says so in the child's
/// language. With ORVU_SCREENSHOTS set to a folder, a picture of the stage after the drag is kept there.
/// </summary>
public sealed partial class LightAndShadowTests : IDisposable
{
    private const string HomeArrival = ":main:home";
    private const string Says = "Light and shadow says: ";
    private const int Attempts = 4;

    // Light and Shadow's tile, alone on the home screen and so in its middle, in the 1280 x 720 layout.
    private static readonly (int X, int Y) Tile = (640, 390);

    // At rest means alike for longer than a busy machine takes between two frames, which two pictures can fall within.
    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(5);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-light-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en", 1280, 720)]
    [InlineData("zh", 1280, 720)]
    [InlineData("zh", 1024, 768)]
    public void A_drag_across_the_sky_takes_the_sun_s_disc_along_and_swings_the_shadows(string language, int width, int height)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "pipeline"));
        using var screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        using var player = new PlayerProcess(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {server.Url}");
        player.WaitForLog(HomeArrival);
        var scale = Math.Min(width / 1280f, height / 720f);
        var tile = ((int)(width / 2 + (Tile.X - 640) * scale), (int)(height / 2 + (Tile.Y - 360) * scale));
        Until(player, () => player.Count(":pipeline:") > 0, () => player.Tap(tile.Item1, tile.Item2), "Light and Shadow to start");

        // From the right of the sky to its left, a little up: the disc follows the finger there. The sky is looked at right of
        // the home button, whose ring is as bright.
        var sky = (Left: width * 12 / 100, Top: 0, Width: width * 88 / 100, Height: height * 45 / 100);
        var (from, to) = ((X: width * 78 / 100, Y: height * 15 / 100), (X: width * 45 / 100, Y: height * 12 / 100));
        var still = player.Settled(RestingTime, AtRest);
        var before = Sun(still, sky);
        var sunMoved = Says + (language == "zh" ? "太阳动了，影子也动了" : "The sun moved the shadows");
        Until(player, () => player.Count(sunMoved) > 0, () => player.Trace(from, (from.X - 60 * width / 1280, from.Y), to),
            "the sun to be said to move");
        var after = player.Settled(RestingTime, AtRest);
        var moved = Sun(after, sky);

        var dragged = (X: to.X - from.X, Y: to.Y - from.Y);
        var landing = (X: before.X + dragged.X, Y: before.Y + dragged.Y);
        Assert.True(Math.Abs(moved.X - landing.X) < width / 10 && Math.Abs(moved.Y - landing.Y) < height / 10,
            $"The sun's disc stood at {before}, was dragged by {dragged} and stands at {moved}, not near {landing}.");
        var floor = (Top: height * 55 / 100, Height: height * 30 / 100);
        Assert.True(after.DifferenceIn(still, 0, floor.Top, width, floor.Height) > 0.01, "The shadows on the floor did not move.");
        SpeaksIn(language, [.. player.Log.Where(line => line.Contains(Says, StringComparison.Ordinal))]);

        if (_pictures is not null)
        {
            Directory.CreateDirectory(_pictures);
            after.Save(Path.Combine(_pictures, $"pipeline-{language}{(width * 3 == height * 4 ? "-4x3" : "")}.png"), width);
        }

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// The middle of the sun's disc: of the squares of a coarse grid over the sky, the one with the most points of the disc's
    /// golden yellow, which the painted sky, its pink clouds and its pale stars are not.
    /// </summary>
    private static (int X, int Y) Sun(WindowPicture picture, (int Left, int Top, int Width, int Height) sky)
    {
        const int square = 40;
        var (best, most) = ((X: 0, Y: 0), -1);
        for (var top = sky.Top; top + square <= sky.Top + sky.Height; top += square / 2)
        {
            for (var left = sky.Left; left + square <= sky.Left + sky.Width; left += square / 2)
            {
                var bright = 0;
                for (var y = top; y < top + square; y += 4)
                {
                    for (var x = left; x < left + square; x += 4)
                    {
                        var (r, g, b) = picture[x, y];
                        bright += r > 180 && g > 180 && r - b > 30 && Math.Abs(r - g) < 12 ? 1 : 0;
                    }
                }

                if (bright > most)
                    (best, most) = ((left + square / 2, top + square / 2), bright);
            }
        }

        Assert.True(most > 20, "The sky shows no sun.");
        return best;
    }

    /// <summary>Acts as a child would, again after a while, until the condition holds.</summary>
    private static void Until(PlayerProcess player, Func<bool> condition, Action act, string what)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            act();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (waited.Elapsed < Reaction)
            {
                if (condition())
                    return;

                Thread.Sleep(100);
            }
        }

        player.WaitUntilShown(what, _ => condition());
    }

    /// <summary>What Light and Shadow said is all in the language of the device.</summary>
    private static void SpeaksIn(string language, string[] lines)
    {
        Assert.NotEmpty(lines);
        var (foreign, own) = language == "zh" ? (LatinWord(), ChineseCharacter()) : (ChineseCharacter(), LatinWord());
        foreach (var words in lines.Select(line => line[(line.IndexOf(Says, StringComparison.Ordinal) + Says.Length)..]))
            Assert.True(!foreign.IsMatch(words) && own.IsMatch(words), $"Light and Shadow says \"{words}\" to a {language} device.");
    }

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex LatinWord();

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex ChineseCharacter();
}
