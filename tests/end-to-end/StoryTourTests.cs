using System.Diagnostics;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The two stories in the real window, in English and in Chinese, as a parent would try them: the Colour Story shows its way
/// back from its first clip on, has words at its star, and its cake room's back button and the back key lead home; the Mask Story's paint
/// room keeps painting, its picture book has drawn pages and closes on its back cover with the arrow gone, and it ends on its
/// medal under an ending that plays it again. With ORVU_SCREENSHOTS set to a folder, a picture of each of these screens is kept
/// there.
/// </summary>
public sealed partial class StoryTourTests : IDisposable
{
    // The stories' canvases are laid out for this size, one unit a pixel.
    private const int Width = 1280;
    private const int Height = 720;
    private const string HomeArrival = ":main:home";
    private const string Shows = "The story shows ";
    private const int TapAttempts = 5;

    // What a drawn page shows at the least, in the coarse colours that a flat placeholder shows one of.
    private const int DrawnColours = 6;

    private static readonly TimeSpan TapPatience = TimeSpan.FromSeconds(6);

    // How long the paint room's clip has played when it is looked at, and how long it is given to change after that: less than
    // the rest of its eight seconds, after which it starts again and would change even if it had stopped painting.
    private static readonly TimeSpan PaintedFor = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan StillPainting = TimeSpan.FromSeconds(4);

    private static readonly TimeSpan TurnPatience = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan BookAtRest = TimeSpan.FromSeconds(0.6);

    // The home screen centres the two stories' tiles, 357 apart, and lists them by their ids: the Mask Story first.
    private static readonly (int X, int Y) MaskStoryTile = (462, 390);
    private static readonly (int X, int Y) ColourStoryTile = (818, 390);

    // The blue of the Colour Story's back button, right of its arrow.
    private static readonly (int X, int Y) StoryBack = (85, 70);
    private static readonly (int X, int Y) Star = (640, 400);

    // The cake room's pink wall, and its window on the right.
    private static readonly (int X, int Y) CakeWall = (1056, 40);
    private static readonly (int X, int Y) CakeWindow = (1056, 184);

    // The words below a star: the middle of their pill, left of the words themselves.
    private static readonly (int X, int Y) ColourStarWords = (460, 528);
    private static readonly (int X, int Y) MaskStarWords = (490, 540);

    // The picture book's page, a point of its back cover where the last page shows grass, and one of the first page's earth.
    private static readonly (int Left, int Top, int Width, int Height) Page = (206, 136, 354, 230);
    private static readonly (int X, int Y) CoverInside = (236, 327);
    private static readonly (int X, int Y) PageEarth = (383, 337);

    // The ring of the medal at the Mask Story's end, left of its star.
    private static readonly (int X, int Y) Medal = (558, 232);

    private static readonly (byte, byte, byte) BackBlue = (0x55, 0xae, 0xf0);
    private static readonly (byte, byte, byte) ColourPill = (0xff, 0xf8, 0xec);
    private static readonly (byte, byte, byte) MaskPill = (0xff, 0xf8, 0xec);
    private static readonly (byte, byte, byte) CoverPink = (0xff, 0xd5, 0xe2);
    private static readonly (byte, byte, byte) EarthBrown = (0xb2, 0x7a, 0x4e);
    private static readonly (byte, byte, byte) ArrowYellow = (0xff, 0xd7, 0x5e);
    private static readonly (byte, byte, byte) MedalGold = (0xff, 0xd2, 0x3a);
    private static readonly (byte, byte, byte) WallPink = (0xff, 0xee, 0xf5);
    private static readonly (byte, byte, byte) WindowBlue = (0xbf, 0xe8, 0xff);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-story-tour-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    private ContentServer? _server;
    private VirtualScreen? _screen;
    private (int Width, int Height) _window = (Width, Height);
    private string? _arguments;

    public void Dispose()
    {
        _server?.Dispose();
        _screen?.Dispose();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_stories_answer_every_tap_keep_their_book_and_lead_home(string language)
    {
        using var player = StartAt(language, Width, Height, "maskstory", "story");

        PlayTheColourStory(player, language);
        PlayTheMaskStory(player, language);

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    private void PlayTheColourStory(PlayerProcess player, string language)
    {
        var arrivals = player.Count(HomeArrival);
        Open(player, ColourStoryTile, "story");

        // The controls show from the first clip on: seen while the log still tells of no later clip. The idle clip says what to
        // do with its star.
        player.WaitForLog(Shows + "video_1.mp4");
        player.WaitUntilShown("the back button", picture => picture.Shows(StoryBack.X, StoryBack.Y, BackBlue));
        Assert.True(player.Count(Shows + "video_2_idle.mp4") == 0, "The first clip shows no back button.");
        player.WaitForLog(Shows + "video_2_idle.mp4");
        player.WaitToShow("the words at the star", ColourStarWords.X, ColourStarWords.Y, ColourPill);
        Keep(player, $"story-star-{language}");

        // In the cake room, the back button leads home rather than on with the story; so does the back key, the story opened
        // again.
        var cake = new ScenePlaces("story", "cake", Width, Height);
        IntoTheCakeRoom(player);
        Keep(player, $"story-cake-{language}");
        player.Tap(cake["cake back"].X, cake["cake back"].Y);
        player.WaitForLog(HomeArrival, arrivals + 1);

        Open(player, ColourStoryTile, "story");
        player.WaitForLog(Shows + "video_2_idle.mp4", 2);
        IntoTheCakeRoom(player);
        player.Press("Escape");
        player.WaitForLog(HomeArrival, arrivals + 2);
        Assert.Equal(0, player.Count(Shows + "video_4_idle.mp4"));
    }

    private static void IntoTheCakeRoom(PlayerProcess player)
    {
        TapUntil(player, Star, Shows + "video_3.mp4");
        player.WaitToShow("the cake room's window", CakeWindow.X, CakeWindow.Y, WindowBlue);
        player.WaitToShow("the cake room's wall", CakeWall.X, CakeWall.Y, WallPink);
    }

    private void PlayTheMaskStory(PlayerProcess player, string language)
    {
        var arrivals = player.Count(HomeArrival);
        Open(player, MaskStoryTile, "maskstory");

        // The learning gate after the first clip has a way back of its own, where the story's back button stands.
        var story = new ScenePlaces("maskstory", "story", Width, Height);
        WaitForTheGate(player, RightOf(story["Back"], Width, Height), Width, Height);
        Keep(player, $"maskstory-{language}", playsOn: true);

        // The paint room's clip still paints seconds after it began: its picture then changes again before it could have come
        // round to its start.
        var room = new ScenePlaces("maskstory", "paint", Width, Height);
        var video = room["paint-video"];
        player.WaitForLog(Shows + "paint.mp4");
        Thread.Sleep(PaintedFor);
        var early = player.Picture();
        var painting = Stopwatch.StartNew();
        while (player.Picture().DifferenceIn(early, video.X - 160, video.Y - 90, 320, 180) <= 0.01)
            Assert.True(painting.Elapsed < StillPainting, $"The paint room's picture stands still {PaintedFor.TotalSeconds:0} seconds in.");
        Keep(player, $"maskstory-paint-{language}", playsOn: true);
        player.Tap(room["done"].X, room["done"].Y);

        player.WaitForLog(Shows + "m3.mp4");
        player.WaitToShow("the words at the star", MaskStarWords.X, MaskStarWords.Y, MaskPill);
        Keep(player, $"maskstory-star-{language}", playsOn: true);

        // The garden's picture book: drawn pages, three turns, then its back cover where the book stood, and no arrow.
        var garden = new ScenePlaces("maskstory", "garden", Width, Height);
        var (arrow, flower) = (garden["turn"], garden["flower"]);
        var arrowFace = (X: arrow.X - 22, arrow.Y);
        TapUntil(player, Star, Shows + "m4.mp4");
        player.WaitToShow("the earth of the picture book's first page", PageEarth.X, PageEarth.Y, EarthBrown);
        player.WaitToShow("the garden's arrow", arrowFace.X, arrowFace.Y, ArrowYellow);
        player.WaitUntilShown($"the picture book's first page to show {DrawnColours} colours", picture => Colours(picture, Page) >= DrawnColours);
        Keep(player, $"maskstory-book-{language}");

        // A turn is seen as the page changes, and the next tap waits for the book to rest, since a tap while a page turns is
        // one made too soon: at rest for longer than a busy machine takes between two frames.
        var before = player.Settled(TimeSpan.FromSeconds(2));
        for (var turn = 1; turn <= 3; turn++)
        {
            player.Tap(arrow.X, arrow.Y);
            player.WaitUntilShown($"turn {turn} to change the page", picture => picture.DifferenceIn(before, Page.Left, Page.Top, Page.Width, Page.Height) > 0.05);
            if (turn == 1)
                Keep(player, $"maskstory-turn-{language}", playsOn: true);

            before = player.Settled(TurnPatience, still: BookAtRest);
        }

        player.WaitUntilShown("the back cover where the book stood, after its last page",
            picture => picture.Shows(CoverInside.X, CoverInside.Y, CoverPink, tolerance: 16));
        player.WaitUntilShown("the arrow to go after the last page", picture => !picture.Shows(arrowFace.X, arrowFace.Y, ArrowYellow));
        Keep(player, $"maskstory-closed-{language}");

        // The story goes on from the flower to its end, which shows the medal and then the ending over it; its second button
        // plays the story again, from whose first clip the back button leads home.
        TapUntil(player, flower, Shows + "m6.mp4");
        player.WaitToShow("the last clip's medal", Medal.X, Medal.Y, MedalGold);
        WaitForTheEnding(player, Says + (language == "zh" ? "故事讲完啦！" : "The end!"), 1, arrivals);
        Keep(player, $"maskstory-end-{language}");
        TapUntil(player, story["Ending again"], Shows + "m1.mp4");
        TapUntil(player, story["Back"], HomeArrival);
    }

    /// <summary>Taps a story's tile until the story starts; a first tap downloads it.</summary>
    private static void Open(PlayerProcess player, (int X, int Y) tile, string id) => TapUntil(player, tile, $"STM starting:{id}");

    /// <summary>Taps, again every few seconds as a child does when nothing happens, until the log says that the tap was heard.</summary>
    /// <param name="taken">
    /// What the log says as soon as a tap has been taken, where what it brings comes later: once it has, no more taps are
    /// sent, as on a busy machine one would land on what the first brings.
    /// </param>
    private static void TapUntil(PlayerProcess player, (int X, int Y) place, string heard, string? taken = null)
    {
        var (before, takenBefore) = (player.Count(heard), taken is null ? 0 : player.Count(taken));
        for (var attempt = 0; attempt < TapAttempts; attempt++)
        {
            player.Tap(place.X, place.Y);
            for (var wait = Stopwatch.StartNew(); wait.Elapsed < TapPatience; Thread.Sleep(100))
            {
                if (player.Count(heard) > before)
                    return;

                if (taken is not null && player.Count(taken) > takenBefore)
                {
                    player.WaitForLog(heard, before + 1);
                    return;
                }
            }
        }

        throw new TimeoutException($"Tapped ({place.X}, {place.Y}) {TapAttempts} times, and the log never said \"{heard}\".");
    }

    /// <summary>
    /// Taps the cake until the idle clip after it shows. The clip's star lies over the cake: once the app has begun to leave
    /// the cake room, no second tap is sent, which would land on the star and end the clip.
    /// </summary>
    private static void BakeTheCake(PlayerProcess player, (int X, int Y) cake) =>
        TapUntil(player, cake, Shows + "video_4_idle.mp4", taken: ":story:cake>");

    /// <summary>How many clearly different colours an area shows, on a coarse grid: a flat placeholder shows one.</summary>
    private static int Colours(WindowPicture picture, (int Left, int Top, int Width, int Height) area)
    {
        var seen = new HashSet<(int, int, int)>();
        for (var y = area.Top; y < area.Top + area.Height; y += 8)
        {
            for (var x = area.Left; x < area.Left + area.Width; x += 8)
            {
                var (r, g, b) = picture[x, y];
                seen.Add((r / 32, g / 32, b / 32));
            }
        }

        return seen.Count;
    }

    private void Keep(PlayerProcess player, string name, int width = Width, bool playsOn = false)
    {
        if (_pictures is null)
            return;

        player.PointAway(_window.Width, _window.Height);
        Directory.CreateDirectory(_pictures);
        (playsOn ? player.Picture() : player.Settled(TimeSpan.FromSeconds(2))).Save(Path.Combine(_pictures, name + ".png"), width);
    }
}
