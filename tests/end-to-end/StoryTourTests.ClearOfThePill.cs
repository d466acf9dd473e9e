using System.Diagnostics;
using System.Text.Json;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Colour Story, in English and in Chinese, at 16:9 and at 4:3, once the cake is baked: every clip, played on from the
/// cake room and then again from its start, shows nothing that moves by the cake button at the top, so that the button covers
/// none of its balloons or clouds. Watched picture by picture, from the clip's first picture to its end or, for an idle clip,
/// through one round of it.
/// </summary>
public sealed partial class StoryTourTests
{
    // How far about the cake button the clips keep still, in units of the layout, looked at every few pixels, and how little
    // of that may change: a few points of a picture's grain.
    private const int AboutThePill = 24;
    private const int PillGrid = 4;
    private const int PillPoints = 3;

    // A clip whose recipe gives no length.
    private const double RecipeSeconds = 3;

    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(20);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_colour_story_s_clips_keep_clear_of_the_cake_button(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("story", "story", width, height);
        var room = new ScenePlaces("story", "cake", width, height);
        var pill = Inside(story["Node"], 240, 72, width, height);
        var arrivals = player.Count(HomeArrival);
        Open(player, Tile(ColourStoryTile, width, height), "story");

        TapUntil(player, story["Star"], Shows + "video_3.mp4");
        TapUntil(player, room["cake"], Shows + "video_4_idle.mp4");
        var named = $"{language}{Shape(width, height)}";
        KeepClearOfThePill(player, "video_4_idle.mp4", pill, whole: false, named);
        TapUntil(player, story["Star"], Shows + "video_5.mp4");
        KeepClearOfThePill(player, "video_5.mp4", pill, whole: true, named);

        WaitForTheEnding(player, Says + (language == "zh" ? "故事讲完啦！" : "The end!"), 1, arrivals);
        TapUntil(player, story["Ending again"], Shows + "video_1.mp4");
        KeepClearOfThePill(player, "video_1.mp4", pill, whole: true, named);
        KeepClearOfThePill(player, "video_2_idle.mp4", pill, whole: false, named);
        TapUntil(player, story["Star"], Shows + "video_3.mp4");
        KeepClearOfThePill(player, "video_3.mp4", pill, whole: true, named);
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Watches the window about the cake button while the story shows a clip, which the log has told of, and fails where a
    /// picture of it there differs clearly from its first: a clip played whole is watched to its end, an idle one through one
    /// round of it. A picture from the middle of the round is kept as "story-pill-CLIP-" and the given name.
    /// </summary>
    private void KeepClearOfThePill(
        PlayerProcess player, string clip, (int Left, int Top, int Width, int Height) pill, bool whole, string named)
    {
        var watch = new ClipWatch("story");
        var round = TimeSpan.FromSeconds(Seconds(clip));
        var (waited, watched) = (Stopwatch.StartNew(), (Stopwatch?)null);
        (byte, byte, byte)[]? first = null;
        var (pictures, kept) = (0, false);
        while (watched is null || watched.Elapsed < round || whole)
        {
            if (watch.Look(player) is { } look && look.Clip == clip)
            {
                var about = About(look.Picture, pill, look.Place);
                first ??= about;
                watched ??= Stopwatch.StartNew();
                pictures++;
                var moved = first.Zip(about).Count(pair => ClipWatch.Differs(pair.First, pair.Second));
                Assert.True(moved < PillPoints,
                    $"{clip} changes at {moved} points about the cake button at ({pill.Left}, {pill.Top}), {watched.Elapsed.TotalSeconds:0.0} s into its pictures.");
                if (!kept && watched.Elapsed >= round / 2)
                {
                    KeepPicture(look.Picture, $"story-pill-{Path.GetFileNameWithoutExtension(clip)}-{named}", look.Picture.Width);
                    kept = true;
                }
            }
            else if (watched is not null && watch.Showing != clip)
            {
                Assert.True(whole, $"{clip} ended within one round of it.");
                break;
            }

            Assert.True(waited.Elapsed < TurnPatience, $"{clip} never showed, or never ended.");
            Thread.Sleep(PollTime);
        }

        Assert.True(pictures > 1, $"Only {pictures} picture was taken of {clip}.");
    }

    /// <summary>
    /// The points of a coarse grid about the cake button, outside it and within the clip's place, as the picture shows them;
    /// black for those that lie beyond the clip.
    /// </summary>
    private static (byte, byte, byte)[] About(
        WindowPicture picture, (int Left, int Top, int Width, int Height) pill, (int Left, int Top, int Width, int Height) clip)
    {
        var margin = (int)(AboutThePill * Math.Min(picture.Width / 1280.0, picture.Height / 720.0));
        var points = new List<(byte, byte, byte)>();
        for (var y = pill.Top - margin; y < pill.Top + pill.Height + margin; y += PillGrid)
        {
            for (var x = pill.Left - margin; x < pill.Left + pill.Width + margin; x += PillGrid)
            {
                var onThePill = x >= pill.Left && x < pill.Left + pill.Width && y >= pill.Top && y < pill.Top + pill.Height;
                var onTheClip = x >= Math.Max(0, clip.Left) && x < Math.Min(picture.Width, clip.Left + clip.Width)
                    && y >= Math.Max(0, clip.Top) && y < Math.Min(picture.Height, clip.Top + clip.Height);
                if (!onThePill)
                    points.Add(onTheClip ? picture[x, y] : default);
            }
        }

        return [.. points];
    }

    /// <summary>How long a clip of the Colour Story lasts, as its recipe says.</summary>
    private static double Seconds(string clip)
    {
        var recipe = Path.Combine(Repository.Root, "content/story/video", Path.ChangeExtension(clip, ".clip.json"));
        using var json = JsonDocument.Parse(File.ReadAllText(recipe), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return json.RootElement.TryGetProperty("seconds", out var seconds) ? seconds.GetDouble() : RecipeSeconds;
    }
}
