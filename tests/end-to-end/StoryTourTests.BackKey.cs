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
        var back = RightOf(story["Back"], width, height);
        void Open() => StoryTourTests.Open(player, Tile(MaskStoryTile, width, height), "maskstory");
        void Again() => TapUntil(player, story["Ending again"], Shows + "m1.mp4");
        void Key() => PressBack(player);
        void Tap() => TapBack(player, back);

        // The key reaches the clip that a tap on the button reaches from the same place, as the story's docs tell it, and so it
        // does again with what the plays before kept: the completed garden, the saved progress and the story's own state, in
        // the story opened again from home, by taps on the button as far as its ending, and then played again from there.
        PlayByTheBackButton(player, width, height, "the back key", Key, Open, leave: true);
        PlayByTheBackButton(player, width, height, "a tap on the back button, the story opened again", Tap, Open, leave: false);
        WaitForTheEnding(player, Says + (language == "zh" ? "故事讲完啦！" : "The end!"), 1, player.Count(HomeArrival));
        PlayByTheBackButton(player, width, height, "the back key, the story played again", Key, Again, leave: true);
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Starts the Mask Story as <paramref name="open"/> does and goes through it by its back button alone, pressed as
    /// <paramref name="press"/> does: in the paint room, at the star and in the garden it moves the story on; in the clip after
    /// the garden it leads home when <paramref name="leave"/> is set, or else the story plays on to its ending.
    /// </summary>
    private static void PlayByTheBackButton(PlayerProcess player, int width, int height, string how, Action press, Action open,
        bool leave)
    {
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (back, star) = (RightOf(story["Back"], width, height), story["star"]);
        var arrow = new ScenePlaces("maskstory", "garden", width, height)["turn"];
        // Every wait counts what the log tells from this play's start: the plays before showed the same clips, and the clip
        // into the garden shows twice in each, before the garden and again as its bubbles leave.
        var (arrivals, start) = (player.Count(HomeArrival), player.Log.Count);
        open();

        // The paint room and the star show the story's back button, which hands back to the story: the next clip plays. The star
        // is waited for, since its clip is a plain one in the moment before the star shows.
        WaitForTheClip(player, "paint.mp4", start, arrivals, how);
        player.WaitToShow("the back button in the paint room", back.X, back.Y, BackBlue);
        press();
        WaitForTheClip(player, "m3.mp4", start, arrivals, $"{how} in the paint room");
        player.WaitToShow("the star", star.X, star.Y, StarYellow);
        player.WaitToShow("the back button at the star", back.X, back.Y, BackBlue);
        press();
        WaitForTheClip(player, "m4.mp4", start, arrivals, $"{how} at the star");

        // In the garden it leads back to the story.
        WaitForTheClip(player, "m5.mp4", start, arrivals, how);
        player.WaitToShow("the garden's arrow", arrow.X - (int)(22 * Math.Min(width / 1280f, height / 720f)), arrow.Y, ArrowYellow);
        player.WaitToShow("the back button in the garden", back.X, back.Y, BackBlue);
        press();
        WaitForTheClip(player, "m6.mp4", start, arrivals, $"{how} in the garden");

        // In a clip it leaves the story.
        if (!leave)
            return;

        player.WaitToShow("the back button with m6.mp4", back.X, back.Y, BackBlue);
        press();
        player.WaitForLog(HomeArrival, arrivals + 1);
        Assert.Equal(1, ShownSince(player, start, "m6.mp4"));
    }

    /// <summary>A tap on the story's back button, which answers the finger going down.</summary>
    private static void TapBack(PlayerProcess player, (int X, int Y) back)
    {
        Thread.Sleep(PressGap);
        player.Tap(back.X, back.Y);
    }

    private static void PressBack(PlayerProcess player)
    {
        Thread.Sleep(PressGap);
        player.Press("Escape");
    }

    /// <summary>
    /// Waits for the story to show that clip after the log's first <paramref name="since"/> lines; one that leads home first
    /// fails the wait.
    /// </summary>
    private static void WaitForTheClip(PlayerProcess player, string clip, int since, int arrivals, string what)
    {
        var waited = Stopwatch.StartNew();
        while (ShownSince(player, since, clip) == 0)
        {
            Assert.True(player.Count(HomeArrival) <= arrivals, $"{what} led home, not on to {clip}.");
            Assert.True(waited.Elapsed < TurnPatience, $"{what} never led on to {clip}.");
            Thread.Sleep(100);
        }
    }

    /// <summary>How often the story has told of showing that clip after the log's first <paramref name="since"/> lines.</summary>
    private static int ShownSince(PlayerProcess player, int since, string clip) =>
        player.Log.Skip(since).Count(line => line.Contains(Shows + clip, StringComparison.Ordinal));
}
