using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Mask Story's controls through its hand-overs, in English and in Chinese, at 16:9 and at 4:3, watched picture by picture
/// as a child plays: the back button stays from the first clip into the paint room and from the yellow clip into the garden,
/// the story's or a gate's; and every picture of the red, yellow and purple clips, to their last moments, shows the pause
/// button and the lesson buttons beside it.
/// </summary>
public sealed partial class StoryTourTests
{
    // The left bar of the pause button, left of its middle in units of the layout, and the left of the Practice button,
    // clear of its word.
    private const int PauseBar = -12;
    private const int PracticeLeft = -55;
    private static readonly (byte, byte, byte) PauseGrey = (0x40, 0x4a, 0x60);
    private static readonly (byte, byte, byte) PracticeOrange = (0xe0, 0x60, 0x30);

    // The clips that play to their end with all the controls: the one before the learning gate, and the two before the garden.
    private static readonly string[] WithEveryControl = ["m1.mp4", "m4.mp4", "m5.mp4"];

    // How many pictures of each of those clips are taken at the least, for the watch to have seen them whole.
    private const int PicturesOfEach = 3;

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_mask_story_keeps_its_controls_through_every_hand_over(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (paint, garden) = (new ScenePlaces("maskstory", "paint", width, height), new ScenePlaces("maskstory", "garden", width, height));
        var scale = Math.Min(width / 1280f, height / 720f);
        var (pause, practice) = (story["Pause"], story["Practice"]);
        var controls = new Controls(
            RightOf(story["Back"], width, height),
            ((int)(pause.X + PauseBar * scale), pause.Y),
            ((int)(practice.X + PracticeLeft * scale), practice.Y));
        var arrow = garden["turn"];
        var arrowFace = (X: arrow.X - (int)(22 * scale), arrow.Y);
        var pictures = new Dictionary<string, int>(StringComparer.Ordinal);
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");

        // From the first clip, through the learning gate and the green clip, into the paint room.
        player.WaitForLog(Shows + "m1.mp4");
        player.WaitToShow("the back button", controls.Back.X, controls.Back.Y, BackBlue);
        Watch(player, controls, pictures, "the paint room's clip", _ => player.Count(Shows + "paint.mp4") > 0);
        TapUntil(player, paint["done"], Shows + "m3.mp4");
        TapUntil(player, story["star"], Shows + "m4.mp4");

        // From the yellow clip, through the purple one and the bubbles, into the garden.
        Watch(player, controls, pictures, "the garden's arrow", picture =>
            LastShown(player) == NoClip && picture.Shows(arrowFace.X, arrowFace.Y, ArrowYellow));

        foreach (var clip in WithEveryControl)
            Assert.True(pictures.GetValueOrDefault(clip) >= PicturesOfEach, $"Only {pictures.GetValueOrDefault(clip)} pictures of {clip} were taken.");

        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Takes pictures until one shows what ends the watch: each shows the back button, and each that shows one of the clips with
    /// every control shows the pause button and the lesson buttons too. A picture counts for a clip only when the log told of
    /// that clip, and of nothing after it, for a while before the picture and still after it.
    /// </summary>
    private static void Watch(PlayerProcess player, Controls controls, Dictionary<string, int> pictures, string end, Func<WindowPicture, bool> ended)
    {
        var told = (Count: ShownLines(player), Since: Stopwatch.StartNew());
        for (var waited = Stopwatch.StartNew(); ; Assert.True(waited.Elapsed < TurnPatience, $"The watch never saw {end}."))
        {
            var before = ShownLines(player);
            if (before != told.Count)
                told = (before, Stopwatch.StartNew());

            var (stood, clip) = (told.Since.Elapsed >= FrameLag, LastShown(player));
            var picture = player.Picture();
            if (ended(picture))
                return;

            Assert.True(picture.Shows(controls.Back.X, controls.Back.Y, BackBlue), $"The back button went while the story showed {clip}.");
            if (!stood || ShownLines(player) != before || clip is null || !WithEveryControl.Contains(clip))
                continue;

            pictures[clip] = pictures.GetValueOrDefault(clip) + 1;
            Assert.True(picture.Shows(controls.Pause.X, controls.Pause.Y, PauseGrey), $"The pause button went while {clip} played.");
            Assert.True(picture.Shows(controls.Practice.X, controls.Practice.Y, PracticeOrange), $"The lesson buttons went while {clip} played.");
        }
    }

    /// <summary>How many lines of the log have told what the story shows.</summary>
    private static int ShownLines(PlayerProcess player) => player.Count(Shows);

    /// <summary>Points of the story's back button, of its pause button and of a lesson button, in pixels of the window.</summary>
    private readonly record struct Controls((int X, int Y) Back, (int X, int Y) Pause, (int X, int Y) Practice);
}
