using System.Diagnostics;
using System.Text.Json;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Colour Story's cake, in English and in Chinese, at 16:9 and at 4:3: tapped, it stays baked however the child leaves at
/// once, while the story carries the child back to its clips, by the back key or by the app being killed. The story's record
/// then reads as it reads once the next clip has started, and the next start of the app finds the cake button that bakes
/// again from the first clip on, as after a visit that went on.
/// </summary>
public sealed partial class StoryTourTests
{
    private const string ColourSave = "story.jqvd";

    // What the story keeps once the clip after the cake room has started, and nothing else.
    private static readonly (string, int)[] Baked = [("progress", 3)];

    [Theory]
    [InlineData("en", 1600, 900, "the back key")]
    [InlineData("zh", 1200, 900, "the back key")]
    [InlineData("zh", 1600, 900, "a kill")]
    [InlineData("en", 1200, 900, "a kill")]
    public void The_colour_story_s_cake_stays_baked_when_the_child_leaves_at_once_after_the_tap(
        string language, int width, int height, string leaving)
    {
        var story = new ScenePlaces("story", "story", width, height);
        var room = new ScenePlaces("story", "cake", width, height);
        var tile = Tile(ColourStoryTile, width, height);
        var data = Path.Combine(_folder.FullName, "data");
        IReadOnlyList<string> failures;
        using (var player = StartAt(language, width, height, "maskstory", "story"))
        {
            var (arrivals, start) = (player.Count(HomeArrival), player.Log.Count);
            Open(player, tile, "story");
            TapUntil(player, story["Star"], Shows + "video_3.mp4");
            player.WaitToShow("the cake room's window", room["Window"].X, room["Window"].Y, WindowBlue);

            // The child taps the cake a child's moment after the room shows, once it is in place, and presses the back key as
            // the finger lifts; or the app is killed once the tap is answered: the mask that carries the child back to the
            // clips starts to close over the room, which it reaches first in a corner, half a second before the next clip.
            var cake = room["cake"];
            Thread.Sleep(PressGap);
            if (leaving == "the back key")
            {
                player.TapAndPress(cake.X, cake.Y, "Escape");
                WaitForHome(player, arrivals, start, "video_4_idle.mp4", $"{leaving} at once after the cake");
            }
            else
            {
                TapTheCake(player, cake, width);
            }

            player.Kill();
            player.WaitForExit();
            failures = player.Failures;
            Assert.Equal(Baked, Entries(SaveFile.Read(data, ColourSave)));
        }

        // Started again, the story shows from its first clip the button that bakes the cake again.
        using var again = Restart();
        Open(again, tile, "story");
        SeenWhileShowing(again, "video_1.mp4", 1, "the cake button's words", CakeButtonWords(story, width, height));
        Assert.Equal(Baked, Entries(SaveFile.Read(data, ColourSave)));
        Assert.Empty(failures.Concat(again.Failures));
    }

    /// <summary>Taps the cake, again as a child does when nothing happens, until the way back starts to close over the room.</summary>
    private static void TapTheCake(PlayerProcess player, (int X, int Y) cake, int width)
    {
        var corner = (X: width - 4, Y: 4);
        var wall = player.Picture()[corner.X, corner.Y];
        for (var attempt = 0; attempt < TapAttempts; attempt++)
        {
            player.Tap(cake.X, cake.Y);
            for (var wait = Stopwatch.StartNew(); wait.Elapsed < TapPatience;)
            {
                if (!player.Picture().Shows(corner.X, corner.Y, wall))
                    return;
            }
        }

        throw new TimeoutException($"Tapped the cake at ({cake.X}, {cake.Y}) {TapAttempts} times, and the story never carried the child back.");
    }

    /// <summary>The entries of a save, with their whole numbers.</summary>
    private static (string, int)[] Entries(string saved)
    {
        using var document = JsonDocument.Parse(saved);
        return [.. document.RootElement.EnumerateObject().Select(entry => (entry.Name, entry.Value.GetInt32()))];
    }
}
