using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The Mask Story's locks and loops as a parent tries them, in English and in Chinese, at 16:9 and at 4:3: a locked lesson
/// button, tapped while the first clip plays and again inside the paint room, answers as locked, telling what opens it, and the
/// story stays where the child is; the blue clip's cloud stays whole in the sky and comes round without a jump.
/// </summary>
public sealed partial class StoryTourTests
{
    // How long after a tap on a locked button the story is watched for a jump that it must not make.
    private static readonly TimeSpan StaysPut = TimeSpan.FromSeconds(3);

    // The clips past the paint room, which no tap of a locked button may bring.
    private static readonly string[] PastThePaintRoom = ["m3.mp4", "m4.mp4", "m5.mp4", "m6.mp4", "m7.mp4"];

    // The sky of the blue clip where its cloud drifts, as shares of the clip's picture: its upper right, above the hills.
    private const float SkyTop = 0.02f;
    private const float SkyBottom = 0.3f;
    private const float SkyLeft = 0.5f;

    // A cloud that comes round without a jump moves less than this share of the clip's width between two pictures; one that
    // slides off the right edge and jumps back moves a sixth of it.
    private const float SmoothStep = 0.06f;

    // The cloud's white, and how long it is watched: more than one loop of its two-second clip.
    private static readonly (byte, byte, byte) CloudWhite = (0xf4, 0xfa, 0xff);
    private static readonly TimeSpan CloudWatched = TimeSpan.FromSeconds(4.5);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void A_locked_lesson_button_answers_as_locked_and_the_story_stays_where_the_child_is(string language, int width, int height)
    {
        var zh = language == "zh";
        using var player = StartAt(language, width, height, "maskstory", "story");
        var story = new ScenePlaces("maskstory", "story", width, height);
        var (learn, practice) = (story["Learn"], story["Practice"]);
        var (afterLearning, watchFirst) = (Says + (zh ? "学完再练" : "After learning"), Says + (zh ? "先看一看" : "Watch first"));
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");

        // While the first clip plays both buttons show their locks: each tap tells what opens the button, and nothing jumps.
        player.WaitForLog(Shows + "m1.mp4");
        var told = (Practice: player.Count(afterLearning), Learn: player.Count(watchFirst));
        player.Tap(practice.X, practice.Y);
        player.Tap(learn.X, learn.Y);
        StaysBefore(player, "the first clip's taps", "m3.mp4");
        player.WaitForLog(afterLearning, told.Practice + 1);
        player.WaitForLog(watchFirst, told.Learn + 1);
        player.WaitForLog(Shows + "paint.mp4");

        // Inside the paint room the practice button is still locked, and the room stays.
        TapUntil(player, practice, afterLearning);
        Keep(player, $"maskstory-locked-{language}{Shape(width, height)}", width, playsOn: true);
        StaysBefore(player, "the paint room's tap", "m3.mp4");
        Assert.Equal("paint.mp4", LastShown(player));
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_blue_clip_s_cloud_stays_whole_and_comes_round_without_a_jump(string language, int width, int height)
    {
        using var player = StartAt(language, width, height, "maskstory", "story");
        var paint = new ScenePlaces("maskstory", "paint", width, height);
        Open(player, Tile(MaskStoryTile, width, height), "maskstory");
        TapUntil(player, paint["done"], Shows + "m3.mp4");

        var watch = new ClipWatch("maskstory");
        var clouds = new List<(float Left, float Right)>();
        for (var watched = (Stopwatch?)null; watched is null || watched.Elapsed < CloudWatched; Thread.Sleep(20))
        {
            if (watch.Look(player) is not ("m3.mp4", var picture, var place))
                continue;

            watched ??= Stopwatch.StartNew();
            if (Cloud(picture, place) is { } cloud)
                clouds.Add(cloud);
        }

        Keep(player, $"maskstory-cloud-{language}{Shape(width, height)}", width, playsOn: true);
        Assert.True(clouds.Count >= 10, $"Only {clouds.Count} pictures of the blue clip showed its cloud.");
        Assert.All(clouds, cloud => Assert.True(cloud.Right < 0.99f, $"The cloud reaches the right edge: {cloud.Right:0.00} of the clip's width."));
        var steps = clouds.Zip(clouds.Skip(1), (before, after) => Math.Abs(after.Left - before.Left)).ToList();
        Assert.True(steps.Max() < SmoothStep, $"The cloud jumps by {steps.Max():0.00} of the clip's width between two pictures.");
        Assert.Empty(player.Failures);
    }

    /// <summary>Watches the story for a while after a tap: it shows none of the clips that lie past the room.</summary>
    private static void StaysBefore(PlayerProcess player, string what, string next)
    {
        var since = player.Log.Count;
        for (var watched = Stopwatch.StartNew(); watched.Elapsed < StaysPut; Thread.Sleep(100))
        {
            var jumped = Array.Find(PastThePaintRoom, clip => ShownSince(player, since, clip) > 0);
            Assert.True(jumped is null, $"After {what}, the story jumped to {jumped}.");
        }

        Assert.Equal(0, ShownSince(player, since, next));
    }

    /// <summary>Where the cloud stands across the blue clip's sky, as shares of the clip's width; null when none shows.</summary>
    private static (float Left, float Right)? Cloud(WindowPicture picture, (int Left, int Top, int Width, int Height) place)
    {
        var (left, right) = (int.MaxValue, int.MinValue);
        for (var y = place.Top + (int)(place.Height * SkyTop); y < place.Top + (int)(place.Height * SkyBottom); y += 3)
        {
            for (var x = place.Left + (int)(place.Width * SkyLeft); x < place.Left + place.Width; x += 2)
            {
                if (x < 0 || x >= picture.Width || !picture.Shows(x, y, CloudWhite, tolerance: 16))
                    continue;

                (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
        }

        return left > right ? null : ((left - place.Left) / (float)place.Width, (right - place.Left) / (float)place.Width);
    }
}
