using System.Diagnostics;
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The stories' ways out, in English and in Chinese, at 16:9 and at 4:3, driven as a child taps: the Colour Story shows its
/// back button from the start of every clip that is not idle, and ends on an ending that stays until a tap plays the story
/// again or leads home; the Mask Story's learning gate has a back button that leads home, its Learn button stays blue under its
/// word and says to watch again once the lesson is learnt, its clip into the garden shows the back button, and it ends on its
/// medal under an ending that leads home.
/// </summary>
public sealed partial class StoryTourTests
{
    private const string NoClip = "no clip";
    private const string Says = "The story says: ";

    // The blue of a back button lies right of its arrow, in units of the 1280 x 720 layout.
    private const int RightOfArrow = 15;

    // The Learn button's blue, and how much of its inner part must show it under the word, which is white.
    private static readonly (byte, byte, byte) LearnBlue = (0x30, 0x80, 0xe0);
    private const double BlueShare = 0.3;
    private const double WhiteShare = 0.03;

    private static readonly (byte, byte, byte) AgainOrange = (0xf5, 0xa6, 0x23);

    // The ring and bells of the gate's clock, which fill some of the middle of the gate while it shows.
    private static readonly (byte, byte, byte) ClockRed = (0xf1, 0x73, 0x59);
    private const double ClockShare = 0.03;

    [Theory]
    [InlineData("en", 1280, 720)]
    [InlineData("zh", 1280, 720)]
    [InlineData("en", 1024, 768)]
    [InlineData("zh", 1024, 768)]
    public void The_colour_story_shows_its_way_back_from_each_clip_and_ends_where_a_child_plays_again_or_goes_home(
        string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var (story, cake) = (new ScenePlaces("story", "story", width, height), new ScenePlaces("story", "cake", width, height));
        var back = RightOf(story["Back"], width, height);
        var star = story["Star"];
        var ending = Says + (language == "zh" ? "故事讲完啦！" : "The end!");
        var arrivals = player.Count(HomeArrival);
        Open(player, Tile(ColourStoryTile, width, height), "story");

        // Played twice: the ending's second button plays the story again from its first clip, and its first leads home.
        for (var round = 1; round <= 2; round++)
        {
            // Each clip that is not idle shows the back button while it plays, before any tap on it: the first, the one after
            // the star, and the last.
            SeenWhileShowing(player, "video_1.mp4", round, "the back button", picture => picture.Shows(back.X, back.Y, BackBlue));
            player.WaitForLog(Shows + "video_2_idle.mp4", round);
            TapUntil(player, star, Shows + "video_3.mp4");
            SeenWhileShowing(player, "video_3.mp4", round, "the back button", picture => picture.Shows(back.X, back.Y, BackBlue));
            BakeTheCake(player, cake["cake"]);
            TapUntil(player, star, Shows + "video_5.mp4");
            SeenWhileShowing(player, "video_5.mp4", round, "the back button", picture => picture.Shows(back.X, back.Y, BackBlue));

            // The last clip ends on the ending, which stays: the story does not leave by itself.
            WaitForTheEnding(player, ending, round, arrivals);
            var again = story["Ending again"];
            player.WaitToShow("the ending's button to play again", again.X, again.Y, AgainOrange);
            if (round == 1)
            {
                Keep(player, $"story-end-{language}{Shape(width, height)}", width);
                TapUntil(player, again, Shows + "video_1.mp4");
            }
        }

        var home = story["Ending home"];
        player.Tap(home.X, home.Y);
        player.WaitForLog(HomeArrival, arrivals + 1);
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_mask_story_at_4_3_leads_home_from_its_gate_keeps_its_learn_button_readable_and_ends_on_its_medal(string language)
    {
        const int width = 1024, height = 768;
        var zh = language == "zh";
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        // The gates' own back button stands where the story's stands while a clip plays.
        var (gateBack, learn) = (story["Back"], story["Learn"]);
        var back = RightOf(gateBack, width, height);
        var tile = Tile(MaskStoryTile, width, height);
        var arrivals = player.Count(HomeArrival);
        Open(player, tile, "maskstory");

        // After the first clip the learning gate stands over the story, its clock turning, with a back button of its own that
        // leads home at once.
        WaitForTheGate(player, back, width, height);
        Keep(player, $"maskstory-gate-{language}-4x3", width, playsOn: true);
        player.Tap(gateBack.X, gateBack.Y);
        player.WaitForLog(HomeArrival, arrivals + 1);
        Assert.Equal(0, player.Count(Shows + "m2.mp4"));

        // Again, and through: in the learning section the Learn button keeps its blue under its white word.
        Open(player, tile, "maskstory");
        player.WaitForLog(Shows + "paint.mp4");
        var (learnLeft, learnTop, learnWidth, learnHeight) = Inside(learn, 0.6 * 160, 0.5 * 64, width, height);
        player.WaitUntilShown("the Learn button blue under its white word", picture =>
            Share(picture, learnLeft, learnTop, learnWidth, learnHeight, LearnBlue) >= BlueShare
            && Share(picture, learnLeft, learnTop, learnWidth, learnHeight, (0xff, 0xff, 0xff)) >= WhiteShare);
        Keep(player, $"maskstory-{language}-4x3", width);

        var (paint, garden) = (new ScenePlaces("maskstory", "paint", width, height), new ScenePlaces("maskstory", "garden", width, height));
        TapUntil(player, paint["done"], Shows + "m3.mp4");
        TapUntil(player, story["star"], Shows + "m4.mp4");

        // The clip that bubbles into the garden, which had to be prepared when the clip before ended, shows the back button
        // while it plays, as every clip does.
        SeenWhileShowing(player, "m5.mp4", 1, "the back button", picture => picture.Shows(back.X, back.Y, BackBlue));
        TapUntil(player, garden["flower"], Shows + "m6.mp4");

        // Past the practice gate the lesson is learnt, and the Learn button's caption says to watch again.
        player.WaitForLog(Shows + "m7.mp4");
        player.WaitForLog(Says + (zh ? "再看一遍" : "Watch again"));

        // The medal stays under the ending, whose first button leads home.
        WaitForTheEnding(player, Says + (zh ? "故事讲完啦！" : "The end!"), 1, arrivals + 1);
        Keep(player, $"maskstory-end-{language}-4x3", width);
        var home = story["Ending home"];
        player.Tap(home.X, home.Y);
        player.WaitForLog(HomeArrival, arrivals + 2);
        Assert.Empty(player.Failures);
    }

    /// <summary>Starts the app in a window of that size, with the stories on its server, and waits for the home screen.</summary>
    private PlayerProcess StartAt(string language, int width, int height, params string[] samples)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        _server = ContentServer.Start(SampleContent.Publish(_folder.FullName, samples));
        _screen = new VirtualScreen(width, height);
        _window = (width, height);
        var data = Path.Combine(_folder.FullName, "data");
        _arguments = $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {_server.Url}";
        return Restart();
    }

    /// <summary>Starts the app again as <see cref="StartAt"/> last started it, on the data that it left, and waits for the home screen.</summary>
    private PlayerProcess Restart()
    {
        var player = new PlayerProcess(_screen!, Path.Combine(_folder.FullName, "data"), _arguments!);
        player.WaitForLog(HomeArrival);
        return player;
    }

    /// <summary>
    /// Waits for the window to show what is asked for while the story shows that clip, the given time it comes: true only of a
    /// picture taken before the log has told of anything else. A clip that ends first fails the wait.
    /// </summary>
    private static void SeenWhileShowing(PlayerProcess player, string clip, int times, string what, Func<WindowPicture, bool> shown)
    {
        player.WaitForLog(Shows + clip, times);
        player.WaitUntilShown($"{what} while {clip} shows", picture =>
        {
            var seen = shown(picture);
            Assert.True(LastShown(player) == clip, $"{clip} ended without {what}.");
            return seen;
        });
    }

    /// <summary>
    /// Waits for the learning gate, which stands over the story after its first clip, to show its back button at that point
    /// while its red clock still stands in the middle: once the clock has gone the next clip plays under the fading gate, with
    /// the story's own back button. A gate that ends first fails the wait.
    /// </summary>
    private static void WaitForTheGate(PlayerProcess player, (int X, int Y) back, int width, int height)
    {
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var (clockWidth, clockHeight) = ((int)(320 * scale), (int)(300 * scale));
        var clock = (Left: width / 2 - clockWidth / 2, Top: height / 2 - (int)(250 * scale), clockWidth, clockHeight);
        player.WaitForLog(Shows + "m1.mp4");
        player.WaitUntilShown("the learning gate's back button beside its clock", picture =>
        {
            Assert.True(player.Count(Shows + "m2.mp4") == 0, "The learning gate ended without a back button.");
            return LastShown(player) == NoClip && picture.Shows(back.X, back.Y, BackBlue)
                && Share(picture, clock.Left, clock.Top, clock.clockWidth, clock.clockHeight, ClockRed) >= ClockShare;
        });
    }

    /// <summary>Waits for the story to tell of its ending that many times; a story that leads home first fails the wait.</summary>
    private static void WaitForTheEnding(PlayerProcess player, string ending, int times, int arrivals)
    {
        var waited = Stopwatch.StartNew();
        while (player.Count(ending) < times)
        {
            Assert.True(player.Count(HomeArrival) <= arrivals, "The story went home at its end, without an ending.");
            Assert.True(waited.Elapsed < TurnPatience, $"The story never said \"{ending}\".");
            Thread.Sleep(100);
        }
    }

    /// <summary>What the last line that tells what the story shows names: a clip's film, or "no clip".</summary>
    private static string? LastShown(PlayerProcess player)
    {
        var line = player.Log.LastOrDefault(line => line.Contains(Shows, StringComparison.Ordinal));
        if (line is null)
            return null;

        var told = line[(line.IndexOf(Shows, StringComparison.Ordinal) + Shows.Length)..];
        return told.Split(' ')[0] is var film && film.EndsWith(".mp4", StringComparison.Ordinal) ? film : told;
    }

    /// <summary>A story's tile on the home screen, which keeps its place in the 1280 x 720 layout about the middle.</summary>
    private static (int X, int Y) Tile((int X, int Y) tile, int width, int height)
    {
        var scale = Math.Min(width / 1280f, height / 720f);
        return ((int)(width / 2 + (tile.X - 640) * scale), (int)(height / 2 + (tile.Y - 360) * scale));
    }

    private static (int X, int Y) RightOf((int X, int Y) button, int width, int height) =>
        (button.X + (int)(RightOfArrow * Math.Min(width / 1280f, height / 720f)), button.Y);

    /// <summary>The middle part of a control of that size in layout units, in pixels of the window.</summary>
    private static (int Left, int Top, int Width, int Height) Inside((int X, int Y) middle, double width, double height, int windowWidth, int windowHeight)
    {
        var scale = Math.Min(windowWidth / 1280.0, windowHeight / 720.0);
        var (w, h) = ((int)(width * scale), (int)(height * scale));
        return (middle.X - w / 2, middle.Y - h / 2, w, h);
    }

    /// <summary>The share of the points of an area that show a colour.</summary>
    private static double Share(WindowPicture picture, int left, int top, int width, int height, (byte, byte, byte) colour)
    {
        var (points, near) = (0, 0);
        for (var y = top; y < top + height; y += 2)
        {
            for (var x = left; x < left + width; x += 2)
            {
                points++;
                near += picture.Shows(x, y, colour, tolerance: 30) ? 1 : 0;
            }
        }

        return (double)near / points;
    }

    private static string Shape(int width, int height) => width * 3 == height * 4 ? "-4x3" : "";
}
