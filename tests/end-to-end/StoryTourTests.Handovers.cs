using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Mask Story played through as a child plays it, in English and in Chinese, at 16:9 and at 4:3, and watched picture by
/// picture where a parent saw it go wrong: each gate's title is one blue pill, in Chinese as in English; the yellow clip hands
/// over to the purple one without a black picture between them; the back button stays through the purple clip and the bubbles
/// that carry the child into the garden; and after the practice gate the lesson buttons open without showing their locks.
/// </summary>
public sealed partial class StoryTourTests
{
    // A line across a gate's title below its words, in units of the layout: within its blue in English, and across the joins
    // of the four glyphs of its Chinese title, where separate tiles show gaps wherever they stand as they slide in.
    private const int BelowTheWords = 24;
    private const int AcrossTheTitle = 128;
    private const int Step = 8;
    private static readonly (byte, byte, byte) PillBlue = (0x34, 0x84, 0xd5);

    // The padlock on a locked lesson button, right of its middle and above, in units of the layout.
    private static readonly (int X, int Y) Padlock = (62, -12);
    private static readonly (byte, byte, byte) PadlockBrown = (0x5b, 0x3d, 0x2e);
    private static readonly TimeSpan LocksWatched = TimeSpan.FromSeconds(1.5);

    // The purple clip's sky in the middle, and how dark a picture is black.
    private static readonly (byte, byte, byte) PurpleSky = (0x8f, 0x3e, 0xbe);
    private const int Black = 24;

    // How long after the log tells of the bubbles the window is sure to show the frame that the line tells of.
    private static readonly TimeSpan FrameLag = TimeSpan.FromSeconds(0.15);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_mask_story_s_gates_hand_overs_and_lesson_buttons_show_what_a_child_should_see(string language, int width, int height)
    {
        var zh = language == "zh";
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (paint, garden) = (new ScenePlaces("maskstory", "paint", width, height), new ScenePlaces("maskstory", "garden", width, height));
        var scale = Math.Min(width / 1280f, height / 720f);
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");

        KeepPicture(WaitForOnePill(player, story["Title"], scale, "the learning gate", "m2.mp4"), $"maskstory-title-{language}{Shape(width, height)}", width);
        TapUntil(player, paint["done"], Shows + "m3.mp4");
        TapUntil(player, story["star"], Shows + "m4.mp4");
        WatchIntoTheGarden(player, RightOf(story["Back"], width, height), garden["turn"], scale);

        TapUntil(player, garden["flower"], Shows + "m6.mp4");
        var atPractice = player.Log.Count;
        WaitForOnePill(player, story["Title"], scale, "the practice gate", "m7.mp4");

        // As the gate's badge flies into the lessons bar, and once the gate has gone, both lesson buttons are open: no padlock
        // shows on either, and their words as they show, told in the log, never say that they are locked.
        var (learn, practice) = (story["Learn"], story["Practice"]);
        var locks = new[] { learn, practice }.Select(button => (X: button.X + (int)(Padlock.X * scale), Y: button.Y + (int)(Padlock.Y * scale))).ToArray();
        for (var (waited, last) = (Stopwatch.StartNew(), (Stopwatch?)null); last is null || last.Elapsed < LocksWatched;)
        {
            Assert.True(waited.Elapsed < TurnPatience, "The last clip never showed after the practice gate.");
            var picture = player.Picture();
            Assert.False(Array.Exists(locks, at => picture.Shows(at.X, at.Y, PadlockBrown, tolerance: 24)), "A lesson button shows its lock after the practice gate.");
            last ??= player.Count(Shows + "m7.mp4") > 0 ? Stopwatch.StartNew() : null;
        }

        KeepPicture(player.Picture(), $"maskstory-lessons-{language}{Shape(width, height)}", width);
        player.WaitForLog(Says + (zh ? "轮到你了" : "Your turn"));
        var told = player.Log.Skip(atPractice).Where(line => line.Contains(Says, StringComparison.Ordinal)).ToList();
        Assert.DoesNotContain(told, line => line.EndsWith(zh ? "先看一看" : "Watch first", StringComparison.Ordinal)
            || line.EndsWith(zh ? "学完再练" : "After learning", StringComparison.Ordinal));
        Assert.Contains(told, line => line.EndsWith(zh ? "再看一遍" : "Watch again", StringComparison.Ordinal));
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Waits for a gate's title to stand as one blue pill, unbroken below its words; the next clip showing first fails the
    /// wait.
    /// </summary>
    private static WindowPicture WaitForOnePill(PlayerProcess player, (int X, int Y) title, float scale, string gate, string next)
    {
        var since = player.Log.Count;
        return player.WaitUntilShown($"{gate}'s title as one pill", picture =>
        {
            Assert.True(ShownSince(player, since, next) == 0, $"{gate} ended without its title as one pill.");
            for (var x = -AcrossTheTitle; x <= AcrossTheTitle; x += Step)
            {
                if (!picture.Shows(title.X + (int)(x * scale), title.Y + (int)(BelowTheWords * scale), PillBlue))
                    return false;
            }

            return true;
        });
    }

    /// <summary>
    /// Watches from the yellow clip until the garden shows: no picture is black, some picture of the purple clip shows the back
    /// button, and every picture of the bubbles into the garden does.
    /// </summary>
    private static void WatchIntoTheGarden(PlayerProcess player, (int X, int Y) back, (int X, int Y) arrow, float scale)
    {
        var since = player.Log.Count;
        var arrowFace = (X: arrow.X - (int)(22 * scale), arrow.Y);
        var (purpleWithBack, bubbles) = (0, 0);
        long? bubblesTold = null;
        for (var waited = Stopwatch.StartNew(); ; Assert.True(waited.Elapsed < TurnPatience, "The garden never showed."))
        {
            var shown = LastShown(player);
            var purpleShown = ShownSince(player, since, "m5.mp4") > 0;
            var intoTheGarden = purpleShown && shown == NoClip;
            bubblesTold ??= intoTheGarden ? Stopwatch.GetTimestamp() : null;
            var picture = player.Picture();
            Assert.False(IsBlack(picture), $"The window showed a black picture after {shown}.");
            if (intoTheGarden && picture.Shows(arrowFace.X, arrowFace.Y, ArrowYellow))
                break;

            var hasBack = picture.Shows(back.X, back.Y, BackBlue);
            if (shown == "m5.mp4" && picture.Shows(picture.Width / 2, picture.Height / 2, PurpleSky))
                purpleWithBack += hasBack ? 1 : 0;

            if (bubblesTold is { } told && Stopwatch.GetElapsedTime(told) >= FrameLag)
            {
                bubbles++;
                Assert.True(hasBack, "The bubbles into the garden show no back button.");
            }
        }

        Assert.True(purpleWithBack > 0, "The purple clip showed no back button.");
        Assert.True(bubbles > 0, "No picture was taken of the bubbles into the garden.");
    }

    /// <summary>Whether the middle of the window, where the clips show whatever the shape of the screen, is all black.</summary>
    private static bool IsBlack(WindowPicture picture)
    {
        for (var y = picture.Height * 3 / 8; y <= picture.Height * 5 / 8; y += picture.Height / 16)
        {
            for (var x = picture.Width / 8; x <= picture.Width * 7 / 8; x += picture.Width / 16)
            {
                if (!picture.Shows(x, y, (0, 0, 0), tolerance: Black))
                    return false;
            }
        }

        return true;
    }

    private void KeepPicture(WindowPicture picture, string name, int width)
    {
        if (_pictures is null)
            return;

        Directory.CreateDirectory(_pictures);
        picture.Save(Path.Combine(_pictures, name + ".png"), width);
    }
}
