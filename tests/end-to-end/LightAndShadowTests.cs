using System.Text.RegularExpressions;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Light and Shadow in the real window, in English and in Chinese, at 16:9 and at 4:3, as a child drags the sky: a drag that
/// starts on the empty sky brings the sun's disc under the finger and keeps it there as it moves and where it lets go, the
/// shadows on the floor swing, and the line says so in the child's language. With ORVU_SCREENSHOTS set to a folder, a picture
/// of the stage after the drag is kept there.
/// </summary>
public sealed partial class LightAndShadowTests : IDisposable
{
    private const string HomeArrival = ":main:home";
    private const string StageSettled = "20:pipeline:pipeline";
    private const string Says = "Light and shadow says: ";

    // Light and Shadow's tile, alone on the home screen and so in its middle, in the 1280 x 720 layout.
    private static readonly (int X, int Y) Tile = (640, 390);

    // The home button, from the window's upper left corner in units of the layout, and its blue right of its arrow.
    private static readonly (int X, int Y) Home = (62, 60);
    private static readonly (int X, int Y) HomeBlue = (80, 58);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-light-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    private ContentServer? _server;
    private VirtualScreen? _screen;

    // The home button's blue as the stage first shows it, with no pointer over the button.
    private (byte R, byte G, byte B)? _homeBlue;

    public void Dispose()
    {
        _server?.Dispose();
        _screen?.Dispose();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void A_drag_from_the_empty_sky_brings_the_sun_s_disc_under_the_finger_keeps_it_there_and_swings_the_shadows(
        string language, int width, int height)
    {
        using var player = OnTheStage(language, width, height);

        // The drag starts on the sky left of the middle, far from the disc, which stands right of it; it goes further left,
        // then right across the sky. The sky is looked at right of the home button, whose ring is as bright, and above the
        // lamp's glowing bulb.
        var sky = (Left: width * 12 / 100, Top: 0, Width: width * 88 / 100, Height: height * 28 / 100);
        var (from, held, to) = ((X: width * 35 / 100, Y: height * 17 / 100), (X: width * 22 / 100, Y: height * 12 / 100),
            (X: width * 81 / 100, Y: height * 17 / 100));
        var near = width / 30;
        var still = Taken(player, width, height);
        var before = Sun(still, sky);
        Assert.True(Apart(before, from) > 4 * near, $"The sun's disc stands at {before}, by where the drag starts.");

        // A busy machine shows the moves late, and a frame can take longer than the pictures take to look alike: the wait is for
        // the disc to stand under the finger, not for the window to look still.
        player.Hold(from, (from.X - near, from.Y), held);
        player.WaitUntilShown($"the sun's disc to come under the finger that holds the sky at {held}, far from where it stood at {before}",
            picture => DiscNear(picture, sky, held, near));

        var sunMoved = Says + (language == "zh" ? "太阳动了，影子也动了" : "The sun moved the shadows");
        player.LetGo(held, to);
        player.WaitForLog(sunMoved);
        var after = player.WaitUntilShown($"the sun's disc to stand where the finger let go of the sky, at {to}",
            picture => DiscNear(picture, sky, to, near));
        var floor = (Top: height * 55 / 100, Height: height * 30 / 100);
        Assert.True(after.DifferenceIn(still, 0, floor.Top, width, floor.Height) > 0.01, "The shadows on the floor did not move.");
        SpeaksIn(language, [.. player.Log.Where(line => line.Contains(Says, StringComparison.Ordinal))]);

        Keep(after, "pipeline", language, width, height);
        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>The app in a window of that size, in that language, once a tap on its tile has opened Light and Shadow.</summary>
    private PlayerProcess OnTheStage(string language, int width, int height)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        _server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "pipeline"));
        _screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        var player = new PlayerProcess(
            _screen, data, $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {_server.Url}");
        player.WaitForLog(HomeArrival);
        var scale = Math.Min(width / 1280f, height / 720f);
        var tile = ((int)(width / 2 + (Tile.X - 640) * scale), (int)(height / 2 + (Tile.Y - 360) * scale));
        player.Repeat(() => player.Tap(tile.Item1, tile.Item2), "Light and Shadow to start", () => player.Count(":pipeline:") > 0);

        // The loading view takes the touches until it has faded out, which on a busy machine can take longer than the window
        // takes to look still: a drag waits for the stage to have stood for a while.
        player.WaitForLog(StageSettled);
        return player;
    }

    /// <summary>
    /// The picture of the stage once the app has taken every move and press made so far, however long a busy machine leaves
    /// between its frames: the pointer goes onto the home button and away again, and the first picture after the button has
    /// shown its hover tint that shows it without again comes from a frame after the app took the move away, and so after all
    /// that came before it. The disc does not move for a pointer that hovers.
    /// </summary>
    private WindowPicture Taken(PlayerProcess player, int width, int height)
    {
        var scale = Math.Min(width / 1280f, height / 720f);
        var (home, blue) = (((int)(Home.X * scale), (int)(Home.Y * scale)), ((int)(HomeBlue.X * scale), (int)(HomeBlue.Y * scale)));
        _homeBlue ??= player.Picture()[blue.Item1, blue.Item2];
        var plain = _homeBlue.Value;
        player.Hover(home.Item1, home.Item2);
        player.WaitUntilShown("the home button's hover tint", picture => !Alike(picture[blue.Item1, blue.Item2], plain));
        player.PointAway(width, height);
        return player.WaitUntilShown("the home button without its hover tint", picture => Alike(picture[blue.Item1, blue.Item2], plain));
    }

    private static bool Alike((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) <= 1;

    /// <summary>Keeps a picture of the stage, named for its language and its shape, where ORVU_SCREENSHOTS says.</summary>
    private void Keep(WindowPicture picture, string name, string language, int width, int height)
    {
        if (_pictures is null)
            return;

        Directory.CreateDirectory(_pictures);
        var wide = width * 9 == height * 16;
        picture.Save(Path.Combine(_pictures, $"{name}{(language == "zh" ? "-zh" : "")}{(wide ? "" : "-4x3")}.png"), wide ? 1280 : 960);
    }

    private static double Apart((int X, int Y) a, (int X, int Y) b) => Math.Sqrt(Math.Pow(a.X - b.X, 2) + Math.Pow(a.Y - b.Y, 2));

    /// <summary>
    /// The middle of the sun's disc: of the squares of a coarse grid over the sky, the one with the most points of the disc's
    /// yellow, which the painted sky, its pink clouds, its green hills and its pale stars are not; then the middle of those
    /// points about it.
    /// </summary>
    private static (int X, int Y) Sun(WindowPicture picture, (int Left, int Top, int Width, int Height) sky)
    {
        var (x, y, _) = Disc(picture, sky);
        return (x, y);
    }

    /// <summary>The middle of the sun's disc, as <see cref="Sun"/> finds it, and how many of the points about it show its yellow.</summary>
    private static (int X, int Y, int Points) Disc(WindowPicture picture, (int Left, int Top, int Width, int Height) sky)
    {
        var disc = FindDisc(picture, sky);
        Assert.True(disc is not null, "The sky shows no sun.");
        return disc.Value;
    }

    /// <summary>Whether the picture shows the sun's disc less than that far from a point.</summary>
    private static bool DiscNear(WindowPicture picture, (int Left, int Top, int Width, int Height) sky, (int X, int Y) point, int within) =>
        FindDisc(picture, sky) is var (x, y, _) && Apart((x, y), point) < within;

    /// <summary>The disc as <see cref="Disc"/> gives it, or null where the sky shows none.</summary>
    private static (int X, int Y, int Points)? FindDisc(WindowPicture picture, (int Left, int Top, int Width, int Height) sky)
    {
        const int square = 40;
        var (best, most) = ((X: 0, Y: 0), -1);
        for (var top = sky.Top; top + square <= sky.Top + sky.Height; top += square / 2)
        {
            for (var left = sky.Left; left + square <= sky.Left + sky.Width; left += square / 2)
            {
                var (_, _, sunny) = Sunlit(picture, (left, top, square, square), step: 4);
                if (sunny > most)
                    (best, most) = ((left + square / 2, top + square / 2), sunny);
            }
        }

        if (most <= 20)
            return null;

        var reach = 2 * square;
        var (fromX, fromY) = (Math.Max(sky.Left, best.X - reach), Math.Max(sky.Top, best.Y - reach));
        var (toX, toY) = (Math.Min(sky.Left + sky.Width, best.X + reach), Math.Min(sky.Top + sky.Height, best.Y + reach));
        var (x, y, count) = Sunlit(picture, (fromX, fromY, toX - fromX, toY - fromY), step: 2);
        return ((int)(x / count), (int)(y / count), count);
    }

    /// <summary>The points of an area, looked at every few pixels, that show the sun's yellow: their sums and count.</summary>
    private static (long X, long Y, int Count) Sunlit(WindowPicture picture, (int Left, int Top, int Width, int Height) area, int step)
    {
        var (sumX, sumY, count) = (0L, 0L, 0);
        for (var y = area.Top; y < area.Top + area.Height; y += step)
        {
            for (var x = area.Left; x < area.Left + area.Width; x += step)
            {
                if (IsSunny(picture[x, y]))
                    (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
            }
        }

        return (sumX, sumY, count);
    }

    /// <summary>
    /// Whether a colour is the disc's yellow, in the dark corners that the camera's vignette leaves too: a hue between orange and
    /// green, clearly coloured and not dark. The disc's glow over the sky and the clouds comes out orange.
    /// </summary>
    private static bool IsSunny((byte R, byte G, byte B) colour)
    {
        var (high, low) = (Math.Max(colour.R, Math.Max(colour.G, colour.B)), Math.Min(colour.R, Math.Min(colour.G, colour.B)));
        if (high < 70 || high - low < high / 5 || colour.B != low)
            return false;

        // Between red and green, the hue in degrees, from the green's share of the colour's spread.
        var hue = colour.R == high ? 60.0 * (colour.G - low) / (high - low) : 120 - 60.0 * (colour.R - low) / (high - low);
        return hue is >= 52 and <= 68;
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
