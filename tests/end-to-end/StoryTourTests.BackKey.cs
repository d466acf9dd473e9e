using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Back in the stories, in English and in Chinese, at 16:9 and at 4:3: in every room of both stories, at their stars and on the
/// ways into and out of the Mask Story's garden, the back arrow and the back key lead home, as they do from a clip, and never on
/// past the room; opened again, the story finds the room and its lesson where they were, and the star where the child left it
/// once the paint room is done. The Mask Story's button answers the finger going down and is no stock button, so the key has
/// been given its meaning.
/// </summary>
public sealed partial class StoryTourTests
{
    private const string SaveName = "maskstory.jqvd";
    private const string PaintDone = "\"maskstoryscenes/paint.scene.json\":true";

    private static readonly (byte, byte, byte) StarYellow = (0xff, 0xe0, 0x40);

    // The app drops a back press that follows another within 0.75 s, as a bouncing key would give it; a child's next press
    // comes later.
    private static readonly TimeSpan PressGap = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void Back_leads_home_from_the_mask_story_s_paint_room_star_and_garden_by_the_arrow_and_the_key_and_never_on(
        string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (paint, star) = (new ScenePlaces("maskstory", "paint", width, height), story["star"]);
        var garden = new ScenePlaces("maskstory", "garden", width, height);
        var (arrow, flower) = (garden["turn"], garden["flower"]);
        var back = RightOf(story["Back"], width, height);
        var data = Path.Combine(_folder.FullName, "data");

        // Each room is reached as a child reaches it, through those before it that are not done: once the paint room is, the
        // story starts at the star. The clip after the room must never show.
        void ToTheStar()
        {
            if (!SaveFile.Read(data, SaveName).Contains(PaintDone, StringComparison.Ordinal))
                TapUntil(player, paint["done"], Shows + "m3.mp4");

            player.WaitToShow("the star", star.X, star.Y, StarYellow);
        }

        var rooms = new (string Name, string Next, Action Reach)[]
        {
            ("the paint room", "m3.mp4", () => player.WaitForLog(Shows + "paint.mp4", ShownCount(player, "paint.mp4") + 1)),
            ("the star", "m4.mp4", ToTheStar),
            ("the garden", "m6.mp4", () =>
            {
                ToTheStar();
                TapUntil(player, star, Shows + "m4.mp4");
                player.WaitToShow("the garden's arrow", arrow.X - (int)(22 * Math.Min(width / 1280f, height / 720f)), arrow.Y, ArrowYellow);
            }),

            // Pressed while the bubbles carry the child into the garden, before the garden is in place, and so at once.
            ("the bubbles into the garden", "m6.mp4", () =>
            {
                ToTheStar();
                TapUntil(player, star, Shows + "m4.mp4");
                var since = player.Log.Count;
                player.WaitForLog(Shows + "m5.mp4", ShownCount(player, "m5.mp4") + 1);
                while (LastShown(player) != NoClip || ShownSince(player, since, "m5.mp4") == 0)
                    Thread.Sleep(20);
            }),

            // Pressed as the flower hands back and the bubbles carry the child out, before the next clip plays.
            ("the bubbles out of the garden", "m6.mp4", () =>
            {
                ToTheStar();
                TapUntil(player, star, Shows + "m4.mp4");
                player.WaitToShow("the garden's arrow", arrow.X - (int)(22 * Math.Min(width / 1280f, height / 720f)), arrow.Y, ArrowYellow);
                player.Tap(flower.X, flower.Y);
            }),
        };
        var presses = new (string How, Action<bool> Press)[]
        {
            ("the back key", soon => PressBack(player, soon)),
            ("the back arrow", soon => TapBack(player, back, soon)),
        };

        foreach (var (room, next, reach) in rooms)
        {
            var soon = room.StartsWith("the bubbles", StringComparison.Ordinal);
            foreach (var (how, press) in presses)
            {
                var (arrivals, start) = (player.Count(HomeArrival), player.Log.Count);
                Open(player, Tile(MaskStoryTile, width, height), "maskstory");
                reach();
                if (!soon)
                    player.WaitToShow($"the back button at {room}", back.X, back.Y, BackBlue);

                press(soon);
                WaitForHome(player, arrivals, start, next, $"{how} at {room}");

                // Left from the paint room, the room is not done: the lesson is still ahead, and the story shows it again.
                if (room == "the paint room")
                    Assert.DoesNotContain(PaintDone, SaveFile.Read(data, SaveName));
            }
        }

        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    public void Back_leads_home_from_the_colour_story_s_star_and_cake_room_by_the_arrow_and_the_key(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("story", "story", width, height);
        var (back, star) = (RightOf(story["Back"], width, height), story["Star"]);
        var room = new ScenePlaces("story", "cake", width, height);
        var (cake, window) = (room["cake back"], room["Window"]);
        var rooms = new (string Name, string Next, Action Reach)[]
        {
            ("the star", "video_3.mp4", () => player.WaitToShow("the star", star.X, star.Y, StarYellow)),
            ("the cake room", "video_4_idle.mp4", () =>
            {
                TapUntil(player, star, Shows + "video_3.mp4");
                player.WaitToShow("the cake room's window", window.X, window.Y, WindowBlue);
            }),
        };

        foreach (var (place, next, reach) in rooms)
        {
            var arrowAt = place == "the star" ? back : cake;
            foreach (var (how, press) in new (string, Action)[] { ("the back key", () => PressBack(player, soon: false)), ("the back arrow", () => TapBack(player, arrowAt, soon: false)) })
            {
                var (arrivals, start) = (player.Count(HomeArrival), player.Log.Count);
                Open(player, Tile(ColourStoryTile, width, height), "story");
                player.WaitForLog(Shows + "video_2_idle.mp4", ShownCount(player, "video_2_idle.mp4") + 1);
                reach();
                press();
                WaitForHome(player, arrivals, start, next, $"{how} at {place}");
            }
        }

        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// A tap on a back button that answers the finger going down, a child's moment after what came before, or at once when
    /// <paramref name="soon"/> is set and no press came just before.
    /// </summary>
    private static void TapBack(PlayerProcess player, (int X, int Y) back, bool soon)
    {
        if (!soon)
            Thread.Sleep(PressGap);

        player.Tap(back.X, back.Y);
    }

    private static void PressBack(PlayerProcess player, bool soon)
    {
        if (!soon)
            Thread.Sleep(PressGap);

        player.Press("Escape");
    }

    /// <summary>
    /// Waits for the home screen; the story showing the clip after the room since the log's first <paramref name="since"/>
    /// lines fails the wait.
    /// </summary>
    private static void WaitForHome(PlayerProcess player, int arrivals, int since, string next, string what)
    {
        for (var waited = Stopwatch.StartNew(); player.Count(HomeArrival) <= arrivals; Thread.Sleep(100))
        {
            Assert.True(ShownSince(player, since, next) == 0, $"{what} led on to {next}, not home.");
            Assert.True(waited.Elapsed < TurnPatience, $"{what} never led home.");
        }
    }

    private static int ShownCount(PlayerProcess player, string clip) => player.Count(Shows + clip);

    /// <summary>How often the story has told of showing that clip after the log's first <paramref name="since"/> lines.</summary>
    private static int ShownSince(PlayerProcess player, int since, string clip) =>
        player.Log.Skip(since).Count(line => line.Contains(Shows + clip, StringComparison.Ordinal));
}
