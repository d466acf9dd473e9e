using System.Diagnostics;
using System.Text.Json;
using Lumwick.Testing;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Colour Story, in English and in Chinese, at 16:9 and at 4:3, once the cake is baked: every clip, played on from the
/// cake room and then again from its start, shows nothing that moves by the back button, the pause button or the cake button
/// along the top, so that none of them covers its stars, balloons or clouds; and an idle clip shows nothing that moves by the
/// words below its star, so that they cover none of its bear or flowers. Watched picture by picture, from the clip's first
/// picture to its end or, for an idle clip, through one round of it.
/// </summary>
public sealed partial class StoryTourTests
{
    // How far about a control the clips keep still, in units of the layout, looked at every few pixels, and how little of
    // that may change: a few points of a picture's grain.
    private const int AboutTheControl = 24;
    private const int ControlGrid = 4;
    private const int ControlPoints = 3;

    // How many points across and down the whole clip is looked at, to see one clip's picture give way to the next one's.
    private const int AcrossGrid = 12;

    // The sizes of the buttons along the top and of the words below the star, and how far below the star those stand.
    private const int ButtonSize = 96;
    private const int PillWidth = 240;
    private const int PillHeight = 72;
    private const int WordsWidth = 420;
    private const int WordsHeight = 84;
    private const int WordsBelowTheStar = 150;

    // A clip whose recipe gives no length.
    private const double RecipeSeconds = 3;

    private static readonly TimeSpan PollTime = TimeSpan.FromMilliseconds(20);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_colour_story_s_clips_keep_clear_of_its_controls_and_of_the_words_at_its_star(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("story", "story", width, height);
        var room = new ScenePlaces("story", "cake", width, height);
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var star = story["Star"];
        Control[] controls =
        [
            new("the back button", Inside(story["Back"], ButtonSize, ButtonSize, width, height)),
            new("the pause button", Inside(story["Pause"], ButtonSize, ButtonSize, width, height)),
            new("the cake button", Inside(story["Node"], PillWidth, PillHeight, width, height)),
        ];
        var words = new Control("the words at the star",
            Inside((star.X, star.Y + (int)(WordsBelowTheStar * scale)), WordsWidth, WordsHeight, width, height));
        Control[] idle = [.. controls, words];
        var arrivals = player.Count(HomeArrival);
        Open(player, Tile(ColourStoryTile, width, height), "story");

        TapUntil(player, story["Star"], Shows + "video_3.mp4");
        BakeTheCake(player, room["cake"]);
        var named = $"{language}{Shape(width, height)}";
        KeepClear(player, "video_4_idle.mp4", idle, whole: false, named);
        TapUntil(player, story["Star"], Shows + "video_5.mp4");
        KeepClear(player, "video_5.mp4", controls, whole: true, named);

        WaitForTheEnding(player, Says + (language == "zh" ? "故事讲完啦！" : "The end!"), 1, arrivals);
        TapUntil(player, story["Ending again"], Shows + "video_1.mp4");
        KeepClear(player, "video_1.mp4", controls, whole: true, named);
        KeepClear(player, "video_2_idle.mp4", idle, whole: false, named);
        TapUntil(player, story["Star"], Shows + "video_3.mp4");
        KeepClear(player, "video_3.mp4", controls, whole: true, named);
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Watches the window about the controls while the story shows a clip, which the log has told of, and fails where a
    /// picture of it about one of them differs clearly from the first that two pictures in a row agree on: a clip played whole
    /// is watched to its end, an idle one through one round of it. The window may still show the last clip's picture for a
    /// while after the log has told of the next: a picture whose clip differs from the one before nearly all over starts the
    /// watch again. A picture from the middle of the round is kept as "story-clear-CLIP-" and the given name.
    /// </summary>
    private void KeepClear(PlayerProcess player, string clip, Control[] controls, bool whole, string named)
    {
        var watch = new ClipWatch("story");
        var round = TimeSpan.FromSeconds(Seconds(clip));
        var (waited, watched) = (Stopwatch.StartNew(), (Stopwatch?)null);
        (byte, byte, byte)[][]? last = null, still = null;
        (byte, byte, byte)[]? before = null;
        var (pictures, kept) = (0, false);
        while (watched is null || watched.Elapsed < round || whole)
        {
            if (watch.Look(player) is { } look && look.Clip == clip)
            {
                var about = Array.ConvertAll(controls, control => About(look.Picture, control.Area, look.Place));
                var all = Across(look.Picture, look.Place);
                watched ??= Stopwatch.StartNew();
                pictures++;
                if (before is not null && before.Zip(all).Count(pair => ClipWatch.Differs(pair.First, pair.Second)) * 2 > all.Length)
                    (last, still) = (null, null);

                before = all;
                if (still is null && last is not null && Moved(last, about) is null)
                    still = last;

                if (still is not null && Moved(still, about) is var (control, points))
                {
                    var (name, (left, top, _, _)) = controls[control];
                    Assert.Fail($"{clip} changes at {points} points about {name} at ({left}, {top}), {watched.Elapsed.TotalSeconds:0.0} s into its pictures.");
                }

                last = about;
                if (!kept && watched.Elapsed >= round / 2)
                {
                    KeepPicture(look.Picture, $"story-clear-{Path.GetFileNameWithoutExtension(clip)}-{named}", look.Picture.Width * 720 / look.Picture.Height);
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

        Assert.True(still is not null, $"No two pictures in a row of {clip}, of {pictures}, agree about its controls.");
    }

    /// <summary>The points of a coarse grid across the clip's place, as the picture shows them.</summary>
    private static (byte, byte, byte)[] Across(WindowPicture picture, (int Left, int Top, int Width, int Height) clip)
    {
        var points = new (byte, byte, byte)[AcrossGrid * AcrossGrid];
        for (var i = 0; i < points.Length; i++)
        {
            var x = clip.Left + clip.Width * (1 + 2 * (i % AcrossGrid)) / (2 * AcrossGrid);
            var y = clip.Top + clip.Height * (1 + 2 * (i / AcrossGrid)) / (2 * AcrossGrid);
            points[i] = picture[Math.Clamp(x, 0, picture.Width - 1), Math.Clamp(y, 0, picture.Height - 1)];
        }

        return points;
    }

    /// <summary>The first control about which two pictures differ clearly, and at how many points; null for none.</summary>
    private static (int Control, int Points)? Moved((byte, byte, byte)[][] before, (byte, byte, byte)[][] after)
    {
        for (var i = 0; i < before.Length; i++)
        {
            var points = before[i].Zip(after[i]).Count(pair => ClipWatch.Differs(pair.First, pair.Second));
            if (points >= ControlPoints)
                return (i, points);
        }

        return null;
    }

    /// <summary>
    /// The points of a coarse grid about an area of the window, outside it and within the clip's place, as the picture shows
    /// them; black for those that lie beyond the clip.
    /// </summary>
    private static (byte, byte, byte)[] About(
        WindowPicture picture, (int Left, int Top, int Width, int Height) area, (int Left, int Top, int Width, int Height) clip)
    {
        var margin = (int)(AboutTheControl * Math.Min(picture.Width / 1280.0, picture.Height / 720.0));
        var points = new List<(byte, byte, byte)>();
        for (var y = area.Top - margin; y < area.Top + area.Height + margin; y += ControlGrid)
        {
            for (var x = area.Left - margin; x < area.Left + area.Width + margin; x += ControlGrid)
            {
                var inside = x >= area.Left && x < area.Left + area.Width && y >= area.Top && y < area.Top + area.Height;
                var onTheClip = x >= Math.Max(0, clip.Left) && x < Math.Min(picture.Width, clip.Left + clip.Width)
                    && y >= Math.Max(0, clip.Top) && y < Math.Min(picture.Height, clip.Top + clip.Height);
                if (!inside)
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

    /// <summary>Something that the clips keep clear of, and where the window shows it: left, top, width and height.</summary>
    private readonly record struct Control(string Name, (int Left, int Top, int Width, int Height) Area);
}
