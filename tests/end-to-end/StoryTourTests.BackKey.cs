using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Mask Story's back key, in English and in Chinese, at 16:9 and at 4:3: it does what a tap on the story's back button does
/// wherever that button shows, which in the paint room, at the star and in the garden moves the story on and in a clip leads
/// home. The story's button answers the finger going down and is no stock button, so the key has to be given its meaning.
/// </summary>
public sealed partial class StoryTourTests
{
    private static readonly (byte, byte, byte) StarYellow = (0xff, 0xe0, 0x40);

    // The app drops a back press that follows another within 0.75 s, as a bouncing key would give it; a child's next press
    // comes later.
    private static readonly TimeSpan PressGap = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("en", 1280, 720)]
    [InlineData("zh", 1280, 720)]
    [InlineData("en", 1024, 768)]
    [InlineData("zh", 1024, 768)]
    public void The_mask_story_s_back_key_goes_where_its_back_button_goes_in_its_rooms_at_its_star_and_in_a_clip(
        string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (back, star) = (RightOf(story["Back"], width, height), story["star"]);
        var tile = Tile(MaskStoryTile, width, height);
        var arrow = new ScenePlaces("maskstory", "garden", width, height)["turn"];
        var arrivals = player.Count(HomeArrival);

        // The key reaches the clip that a tap on the button reaches from the same place, as the story's docs tell it.
        Open(player, tile, "maskstory");

        // The paint room and the star show the story's back button, which hands back to the story: the next clip plays. The star
        // is waited for, since its clip is a plain one in the moment before the star shows.
        player.WaitForLog(Shows + "paint.mp4");
        player.WaitToShow("the back button in the paint room", back.X, back.Y, BackBlue);
        PressBack(player);
        WaitForTheClip(player, "m3.mp4", arrivals, "the back key in the paint room");
        player.WaitToShow("the star", star.X, star.Y, StarYellow);
        player.WaitToShow("the back button at the star", back.X, back.Y, BackBlue);
        PressBack(player);
        WaitForTheClip(player, "m4.mp4", arrivals, "the back key at the star");

        // In the garden it leads back to the story.
        player.WaitForLog(Shows + "m5.mp4");
        player.WaitToShow("the garden's arrow", arrow.X - (int)(22 * Math.Min(width / 1280f, height / 720f)), arrow.Y, ArrowYellow);
        player.WaitToShow("the back button in the garden", back.X, back.Y, BackBlue);
        PressBack(player);
        WaitForTheClip(player, "m6.mp4", arrivals, "the back key in the garden");

        // In a clip it leaves the story.
        player.WaitToShow("the back button with m6.mp4", back.X, back.Y, BackBlue);
        PressBack(player);
        player.WaitForLog(HomeArrival, arrivals + 1);
        Assert.Equal(1, player.Count(Shows + "m6.mp4"));
        Assert.Empty(player.Failures);
    }

    private static void PressBack(PlayerProcess player)
    {
        Thread.Sleep(PressGap);
        player.Press("Escape");
    }

    /// <summary>Waits for the story to show that clip; one that leads home first fails the wait.</summary>
    private static void WaitForTheClip(PlayerProcess player, string clip, int arrivals, string what)
    {
        var waited = Stopwatch.StartNew();
        while (player.Count(Shows + clip) == 0)
        {
            Assert.True(player.Count(HomeArrival) <= arrivals, $"{what} led home, not on to {clip}.");
            Assert.True(waited.Elapsed < TurnPatience, $"{what} never led on to {clip}.");
            Thread.Sleep(100);
        }
    }
}
