using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// What a child finished in the Mask Story, in English and in Chinese, at 16:9 and at 4:3: a paint room done, and the story
/// left at the star after it by the back arrow or the back key, stays done, and the next visit starts at the star, in the
/// learning section, with neither the gate nor the room again and nothing that says to watch first; and the learning gate's
/// words are true: it says to watch first until learning is done, as the locked Learn button does, and to watch again once
/// the story has been played through.
/// </summary>
public sealed partial class StoryTourTests
{
    // The top of the chosen Learn button's yellow ring, above its middle in units of the layout.
    private const int RingAbove = -28;
    private static readonly (byte, byte, byte) RingYellow = (0xff, 0xe0, 0x40);

    [Theory]
    [InlineData("en", 1600, 900, "the back arrow")]
    [InlineData("zh", 1024, 768, "the back key")]
    public void A_paint_room_done_stays_done_and_the_next_visit_starts_at_the_star_however_the_child_left(
        string language, int width, int height, string leaving)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (star, learn) = (story["star"], story["Learn"]);
        var ring = (learn.X, Y: learn.Y + (int)(RingAbove * Math.Min(width / 1280f, height / 720f)));
        var tile = Tile(MaskStoryTile, width, height);
        var data = Path.Combine(_folder.FullName, "data");
        var arrivals = player.Count(HomeArrival);
        Open(player, tile, "maskstory");

        // The child paints, taps the tick and leaves at the star that comes after the room.
        player.WaitForLog(Shows + "paint.mp4");
        TapUntil(player, new ScenePlaces("maskstory", "paint", width, height)["done"], Shows + "m3.mp4");
        player.WaitToShow("the star", star.X, star.Y, StarYellow);
        SaveFile.WaitFor(data, SaveName, PaintDone);
        if (leaving == "the back key")
            PressBack(player, soon: false);
        else
            TapBack(player, RightOf(story["Back"], width, height), soon: false);

        player.WaitForLog(HomeArrival, arrivals + 1);

        // Opened again, the story's first clip is the star's, where the Learn button is the chosen one of the learning section
        // and nothing says to watch first.
        var visit = player.Log.Count;
        Open(player, tile, "maskstory");
        var first = FirstShownSince(player, visit);
        Assert.True(first == "m3.mp4", $"Opened again after {leaving} at the star, the story started at {first}.");
        player.WaitToShow("the star", star.X, star.Y, StarYellow);
        player.WaitToShow("the chosen Learn button", ring.X, ring.Y, RingYellow);
        Keep(player, $"maskstory-again-{language}{Shape(width, height)}", width, playsOn: true);
        Assert.Equal(0, ShownSince(player, visit, "m1.mp4") + ShownSince(player, visit, "m2.mp4") + ShownSince(player, visit, "paint.mp4"));
        var shown = player.Log.Skip(visit).SkipWhile(line => !line.Contains(Shows + first, StringComparison.Ordinal));
        Assert.DoesNotContain(shown, line => line.EndsWith(Says + (language == "zh" ? "先看一看" : "Watch first"), StringComparison.Ordinal));
        Assert.Contains(PaintDone, SaveFile.Read(data, SaveName));
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en", 1024, 768)]
    [InlineData("zh", 1600, 900)]
    public void The_learning_gate_says_to_watch_first_until_learning_is_done_and_to_watch_again_after(string language, int width, int height)
    {
        var zh = language == "zh";
        var (first, again) = zh ? ("先看一看", "再看一遍") : ("Watch first", "Watch again");
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (paint, garden) = (new ScenePlaces("maskstory", "paint", width, height), new ScenePlaces("maskstory", "garden", width, height));
        var arrow = garden["turn"];
        var arrowFace = (X: arrow.X - (int)(22 * Math.Min(width / 1280f, height / 720f)), arrow.Y);
        var arrivals = player.Count(HomeArrival);
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");

        // Nothing is learnt yet: the gate says to watch first, as the Learn button's lock does.
        WaitForTheGateToSay(player, first, again, 1);

        // Played through: the practice gate counts learning as done, and the ending plays the story again from its first clip.
        TapUntil(player, paint["done"], Shows + "m3.mp4");
        TapUntil(player, story["star"], Shows + "m4.mp4");
        player.WaitToShow("the garden's arrow", arrowFace.X, arrowFace.Y, ArrowYellow);
        TapUntil(player, garden["flower"], Shows + "m6.mp4");
        WaitForTheEnding(player, Says + (zh ? "故事讲完啦！" : "The end!"), 1, arrivals);
        TapUntil(player, story["Ending again"], Shows + "m1.mp4");

        // Learnt, the gate says to watch again, as the Learn button does.
        WaitForTheGateToSay(player, again, first, 2);
        KeepPicture(player.Picture(), $"maskstory-learnt-{language}{Shape(width, height)}", width);
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Waits for the learning gate after the first clip's given showing to say those words, and never the others; the next clip
    /// showing first fails the wait. The lesson buttons are hidden while the gate shows, so what it says is the gate's.
    /// </summary>
    private static void WaitForTheGateToSay(PlayerProcess player, string words, string others, int times)
    {
        player.WaitForLog(Shows + "m1.mp4", times);
        var since = player.Log.Count;
        for (var waited = Stopwatch.StartNew(); ; Thread.Sleep(50))
        {
            var lines = player.Log.Skip(since).ToList();
            var (gate, next) = (lines.FindIndex(line => line.Contains(Shows + NoClip, StringComparison.Ordinal)),
                lines.FindIndex(line => line.Contains(Shows + "m2.mp4", StringComparison.Ordinal)));
            var shown = gate < 0 ? [] : lines.GetRange(gate, (next < 0 ? lines.Count : next) - gate);
            var said = shown.FindAll(line => line.Contains(Says, StringComparison.Ordinal));
            Assert.DoesNotContain(said, line => line.EndsWith(Says + others, StringComparison.Ordinal));
            if (said.Exists(line => line.EndsWith(Says + words, StringComparison.Ordinal)))
                return;

            Assert.True(next < 0, $"The learning gate ended without saying \"{words}\".");
            Assert.True(waited.Elapsed < TurnPatience, $"The learning gate never said \"{words}\".");
        }
    }

    /// <summary>The clip that the story first told of showing after the log's first <paramref name="since"/> lines.</summary>
    private static string FirstShownSince(PlayerProcess player, int since)
    {
        for (var waited = Stopwatch.StartNew(); ; Thread.Sleep(50))
        {
            var told = player.Log.Skip(since).FirstOrDefault(line => line.Contains(Shows, StringComparison.Ordinal) && line.Contains(".mp4", StringComparison.Ordinal));
            if (told is not null)
                return told[(told.IndexOf(Shows, StringComparison.Ordinal) + Shows.Length)..].Split(' ')[0];

            Assert.True(waited.Elapsed < TurnPatience, "The story, opened again, never showed a clip.");
        }
    }
}
