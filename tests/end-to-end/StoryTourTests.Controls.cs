using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Mask Story's controls from its first clip to its ending, in English and in Chinese, at 16:9 and at 4:3, watched picture
/// by picture as a child plays: a way back shows in every picture, the story's, a gate's or the ending's, through the paint
/// room, the bubbles out of the garden, the end of the teal clip before the practice gate and the end of the orange one before
/// the ending; every picture of the red, yellow and purple clips, to their last moments, shows the pause button and the lesson
/// buttons beside it; and the paint room goes with its tick, as the star's clip starts with no pause button flashing, while
/// that clip shows its cup whole as it loops.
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

    // The pink of the paint room's board along its left edge, left of the board's middle, and the cream of the star's words
    // below the words themselves, under the star's middle; both in units of the layout.
    private const int BoardEdge = -310;
    private const int BelowTheStar = 168;
    private static readonly (byte, byte, byte) BoardPink = (0xff, 0x9a, 0x8a);

    // The cup of the star's clip: its middle as shares of the clip's picture, and how far left and right of it its sides are
    // looked at, as shares of the picture's height.
    private static readonly (float X, float Y) CupMiddle = (0.76f, 0.58f);
    private const float CupSides = 0.08f;
    private static readonly (byte, byte, byte) CupOrange = (0xff, 0x8a, 0x3d);

    // How long the star's clip is watched: one round of it and a little more.
    private static readonly TimeSpan StarRound = TimeSpan.FromSeconds(2.5);

    // From the flower to the ending: the bubbles, the teal clip, the practice gate and the orange clip on a busy machine.
    private static readonly TimeSpan ToTheEnding = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_mask_story_keeps_a_way_back_and_its_controls_through_every_hand_over_to_its_ending(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (paint, garden) = (new ScenePlaces("maskstory", "paint", width, height), new ScenePlaces("maskstory", "garden", width, height));
        var scale = Math.Min(width / 1280f, height / 720f);
        var (pause, practice) = (story["Pause"], story["Practice"]);
        var controls = new Controls(
            RightOf(story["Back"], width, height),
            ((int)(pause.X + PauseBar * scale), pause.Y),
            pause,
            ((int)(practice.X + PracticeLeft * scale), practice.Y));
        var arrow = garden["turn"];
        var arrowFace = (X: arrow.X - (int)(22 * scale), arrow.Y);
        var again = story["Ending again"];
        var pictures = new Dictionary<string, int>(StringComparer.Ordinal);
        var seen = new Seen(pictures, []);
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");

        // From the first clip, through the learning gate and the green clip, into the paint room.
        player.WaitForLog(Shows + "m1.mp4");
        player.WaitToShow("the back button", controls.Back.X, controls.Back.Y, BackBlue);
        Watch(player, controls, seen, "the paint room's clip", _ => player.Count(Shows + "paint.mp4") > 0);

        // Out by the tick, and once round the star's clip.
        var (room, star) = (paint["Room"], story["star"]);
        var board = ((int)(room.X + BoardEdge * scale), room.Y);
        var words = (star.X, Y: star.Y + (int)(BelowTheStar * scale));
        var cup = Cup(width, height);
        var tick = paint["done"];
        player.Tap(tick.X, tick.Y);
        WatchIntoTheStar(player, controls, seen, board, words, cup);
        TapUntil(player, star, Shows + "m4.mp4");

        // From the yellow clip, through the purple one and the bubbles, into the garden.
        Watch(player, controls, seen, "the garden's arrow", picture =>
            LastShown(player) == NoClip && picture.Shows(arrowFace.X, arrowFace.Y, ArrowYellow));

        // From the flower, through the bubbles out of the garden, the teal clip, the practice gate and the orange clip, to the
        // ending, whose own buttons are then the way back and the way to play again.
        var flower = garden["flower"];
        player.Tap(flower.X, flower.Y);
        Watch(player, controls, seen, "the ending's buttons", picture => picture.Shows(again.X, again.Y, AgainOrange), ToTheEnding);
        player.WaitForLog(Says + (language == "zh" ? "故事讲完啦！" : "The end!"));

        Assert.True(seen.Wrong.Count == 0, string.Join(" ", seen.Wrong));
        foreach (var clip in WithEveryControl)
            Assert.True(pictures.GetValueOrDefault(clip) >= PicturesOfEach, $"Only {pictures.GetValueOrDefault(clip)} pictures of {clip} were taken.");

        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Takes pictures until one shows what ends the watch: each shows the back button, and each that shows one of the clips with
    /// every control shows the pause button and the lesson buttons too. A picture counts for a clip only when the log told of
    /// that clip, and of nothing after it, for a while before the picture and still after it. What a picture shows wrong is
    /// noted, and the watch goes on, so that one play through finds every hand-over that goes wrong.
    /// </summary>
    private static void Watch(PlayerProcess player, Controls controls, Seen seen, string end, Func<WindowPicture, bool> ended,
        TimeSpan? patience = null)
    {
        var told = (Count: ShownLines(player), Since: Stopwatch.StartNew());
        for (var waited = Stopwatch.StartNew(); ; Assert.True(waited.Elapsed < (patience ?? TurnPatience), $"The watch never saw {end}."))
        {
            var before = ShownLines(player);
            if (before != told.Count)
                told = (before, Stopwatch.StartNew());

            var (stood, clip) = (told.Since.Elapsed >= FrameLag, LastShown(player));
            var picture = player.Picture();
            if (ended(picture))
                return;

            seen.Note(picture.Shows(controls.Back.X, controls.Back.Y, BackBlue), $"The back button went while the story showed {clip}, before {end}.");
            if (!stood || ShownLines(player) != before || clip is null || !WithEveryControl.Contains(clip))
                continue;

            seen.Pictures[clip] = seen.Pictures.GetValueOrDefault(clip) + 1;
            seen.Note(picture.Shows(controls.Pause.X, controls.Pause.Y, PauseGrey), $"The pause button went while {clip} played.");
            seen.Note(picture.Shows(controls.Practice.X, controls.Practice.Y, PracticeOrange), $"The lesson buttons went while {clip} played.");
        }
    }

    /// <summary>
    /// Watches from the tick's tap until the star's clip has been seen round once: every picture shows the back button and no
    /// pause button, which the star's clip does not show; none shows the star's words with the paint room's board still over the
    /// clip; and every picture of the clip, with nothing over it, shows its cup whole, at its place.
    /// </summary>
    private static void WatchIntoTheStar(PlayerProcess player, Controls controls, Seen seen, (int X, int Y) board, (int X, int Y) words,
        ((int X, int Y) Middle, int Side) cup)
    {
        var since = player.Log.Count;
        var (star, cups) = ((Stopwatch?)null, 0);
        for (var waited = Stopwatch.StartNew(); star is null || star.Elapsed < StarRound;)
        {
            Assert.True(waited.Elapsed < TurnPatience, "The star's clip never showed after the paint room.");
            var shown = ShownSince(player, since, "m3.mp4") > 0;
            var picture = player.Picture();
            seen.Note(picture.Shows(controls.Back.X, controls.Back.Y, BackBlue), "The back button went as the paint room handed back.");
            seen.Note(!controls.ShowsPause(picture), "The pause button showed as the paint room handed back to the star's clip.");
            seen.Note(!(picture.Shows(words.X, words.Y, MaskPill) && picture.Shows(board.X, board.Y, BoardPink)),
                "The paint room's board stayed over the star's clip.");
            if (!shown || LastShown(player) != "m3.mp4")
                continue;

            star ??= Stopwatch.StartNew();
            var (x, y) = cup.Middle;
            seen.Note(picture.Shows(x - cup.Side, y, CupOrange) && picture.Shows(x, y, CupOrange) && picture.Shows(x + cup.Side, y, CupOrange),
                "The star's clip showed its cup cut or away from its place.");
            cups++;
        }

        Assert.True(cups >= PicturesOfEach, $"Only {cups} pictures of the star's clip were taken.");
    }

    /// <summary>
    /// Where the star's clip shows its cup in the window, and how far its sides are looked at: the clips fill the window's width
    /// on a screen taller than 0.6 of it, and its height otherwise.
    /// </summary>
    private static ((int X, int Y) Middle, int Side) Cup(int width, int height)
    {
        var (pictureWidth, pictureHeight) = height > 0.6f * width ? (width, width * 9f / 16) : (height * 16f / 9, (float)height);
        var (left, top) = ((width - pictureWidth) / 2, (height - pictureHeight) / 2);
        return (((int)(left + CupMiddle.X * pictureWidth), (int)(top + CupMiddle.Y * pictureHeight)), (int)(CupSides * pictureHeight));
    }

    /// <summary>The pictures taken of each clip with every control, and what the pictures showed wrong, each once.</summary>
    private sealed record Seen(Dictionary<string, int> Pictures, SortedSet<string> Wrong)
    {
        public void Note(bool right, string wrong)
        {
            if (!right)
                Wrong.Add(wrong);
        }
    }

    /// <summary>How many lines of the log have told what the story shows.</summary>
    private static int ShownLines(PlayerProcess player) => player.Count(Shows);

    /// <summary>
    /// Points of the story's back button, of its pause button's bar and its middle, and of a lesson button, in pixels of the
    /// window.
    /// </summary>
    private readonly record struct Controls((int X, int Y) Back, (int X, int Y) Pause, (int X, int Y) PauseMiddle, (int X, int Y) Practice)
    {
        /// <summary>Whether the pause button shows: its grey bar beside its white middle, which no clip shows together.</summary>
        public bool ShowsPause(WindowPicture picture) =>
            picture.Shows(Pause.X, Pause.Y, PauseGrey) && picture.Shows(PauseMiddle.X, PauseMiddle.Y, (0xff, 0xff, 0xff));
    }
}
