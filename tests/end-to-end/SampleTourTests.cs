using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Each sample from its tile on the home screen, in English and in Chinese: the stories to their end, every room of the
/// playroom, and the way home. With ORVU_SCREENSHOTS set to a folder, a picture of each is kept there.
/// </summary>
public sealed class SampleTourTests : IDisposable
{
    // All five tiles fit side by side in a window of this size.
    private const int Width = 1920;
    private const int Height = 1080;
    private const int PictureWidth = 1280;
    private const string HomeArrival = ":main:home";
    private const int VisibleTiles = 3;

    private static readonly TimeSpan SettlingTime = TimeSpan.FromSeconds(3);

    // The home screen's switch begins: a story that leaves by itself has reached its end.
    private const string HomeStarting = "STM starting:main";

    // The Mask Story's saved flag of a story seen to its end.
    private const string MaskStoryComplete = "maskstory故事完成";

    private static readonly (int X, int Y) BackButton = (93, 90);

    // The star of the Colour Story's idle clips and its cake stand one above the other, in the middle; so do the Mask Story's
    // star and the flower of its garden. The tick of the Mask Story's paint room is right of the middle and below.
    private static readonly (int X, int Y) StarOrCake = (960, 590);
    private static readonly (int X, int Y) Tick = (1320, 705);

    /// <summary>The rooms of the playroom by their tiles' places in the hub, for 1280 x 720, from its middle.</summary>
    private static readonly (string Scene, int X, int Y)[] Rooms =
    [
        ("drags", -330, 130), ("strokes", 0, 130), ("masks", 330, 130), ("dressup", -330, -60), ("candy", 0, -60),
        ("sauce", 330, -60), ("scroll", -330, -250), ("effects", 0, -250), ("loaders", 330, -250),
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-tour-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Every_sample_opens_from_its_tile_plays_and_leads_home(string language)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheSamples(_folder.FullName));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        using var player = new PlayerProcess(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language {language} --server {server.Url}");
        var samples = SampleContent.Samples;
        Assert.Equal(5, samples.Length);
        player.WaitForLog(HomeArrival);
        Keep(player, $"home-{language}");

        foreach (var (index, sample) in samples.Index())
        {
            var arrivals = player.Count(HomeArrival);
            if (index == VisibleTiles)
                player.Drag(Width - 200, 560, 100, 560);

            var tile = TileAt(index);

            // A tap downloads the sample, which then starts.
            player.Tap(tile.X, tile.Y);
            Eventually(() => player.Count($":{sample}:") > 0, () => player.Tap(tile.X, tile.Y), $"{sample} to start", seconds: 15);
            if (Play(player, data, sample, language))
            {
                // Nothing more is tapped: a tap on the home screen while it settles would open the tile under it.
                player.WaitForLog(HomeArrival, arrivals + 1);
                continue;
            }

            var tries = 0;
            Eventually(() => player.Count(HomeArrival) > arrivals, () =>
            {
                if (++tries % 2 == 1)
                    player.Tap(BackButton.X, BackButton.Y);
                else
                    player.Press("Escape");
            }, $"the way home from {sample}");
        }

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Where a tile of the five stands: the row lays them 357 units apart from 208 on, in units of a 1280-wide screen, and
    /// shows three of them; scrolled to its end, it has moved by 565 units and shows the other two. The row keeps its place.
    /// </summary>
    private static (int X, int Y) TileAt(int index) =>
        ((int)((208 + 357 * index - (index >= VisibleTiles ? 565 : 0)) * Width / 1280f), 560);

    /// <summary>Plays the sample; true when it has led home by itself, as a story does at its end.</summary>
    private bool Play(PlayerProcess player, string data, string sample, string language)
    {
        Keep(player, $"{sample}-{language}");
        var leaves = player.Count(HomeStarting);
        switch (sample)
        {
            case "story":
                // To the end: the star of each idle clip and the cake are tapped whenever they show, and the ending leads home. The
                // last clip has started once the progress is 4.
                PlayToTheEnd(player, leaves, "the Colour Story", () => player.Tap(StarOrCake.X, StarOrCake.Y));
                SaveFile.WaitFor(data, "story.jqvd", "\"progress\":4");
                return true;
            case "maskstory":
                // To the end: the gates run out by themselves; the paint room's tick, the star and the garden's flower are
                // tapped.
                PlayToTheEnd(player, leaves, "the Mask Story", () =>
                {
                    player.Tap(StarOrCake.X, StarOrCake.Y);
                    player.Tap(Tick.X, Tick.Y);
                });
                SaveFile.WaitForTrue(data, "maskstory.jqvd", MaskStoryComplete);
                return true;
            case "playroom":
                foreach (var (scene, x, y) in Rooms)
                {
                    var (tapX, tapY) = (Width / 2 + x * 3 / 2, Height / 2 - y * 3 / 2);
                    var entered = player.Count($":playroom:{scene}");
                    Eventually(() => player.Count($":playroom:{scene}") > entered, () => player.Tap(tapX, tapY), $"the {scene} room");
                    Keep(player, $"playroom-{scene}-{language}");
                    var hub = player.Count(":playroom:playroom");
                    Eventually(() => player.Count(":playroom:playroom") > hub, () => player.Tap(BackButton.X, BackButton.Y), "the hub");
                }

                break;
        }

        return false;
    }

    /// <summary>
    /// Acts until the story leaves by itself. The clips play in real time, which a busy machine stretches, so a story is given
    /// three minutes.
    /// </summary>
    private static void PlayToTheEnd(PlayerProcess player, int leaves, string story, Action act) =>
        Eventually(() => player.Count(HomeStarting) > leaves, act, $"the end of {story}", patience: 45);

    /// <summary>Acts again every few seconds until the condition holds, as a child taps again when nothing happens.</summary>
    /// <param name="seconds">How long a try is given; a download and its launch take a while.</param>
    private static void Eventually(Func<bool> condition, Action act, string what, int patience = 8, int seconds = 4)
    {
        for (var attempt = 0; attempt < patience; attempt++)
        {
            for (var wait = 0; wait < seconds * 10; wait++)
            {
                if (condition())
                    return;

                Thread.Sleep(100);
            }

            act();
        }

        throw new TimeoutException($"Waited {patience * seconds} s for {what}.");
    }

    /// <summary>Keeps a picture of what shows once it has settled, when pictures are asked for.</summary>
    private void Keep(PlayerProcess player, string name)
    {
        if (_pictures is null)
            return;

        Thread.Sleep(SettlingTime);
        Directory.CreateDirectory(_pictures);
        player.Picture().Save(Path.Combine(_pictures, name + ".png"), PictureWidth);
    }
}
