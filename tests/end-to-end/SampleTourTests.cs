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
        ("drags", -378, 112), ("strokes", -126, 112), ("paint", 126, 112), ("jelly", 378, 112),
        ("dressup", -504, -48), ("candy", -252, -48), ("sauce", 0, -48), ("rope", 252, -48), ("lenses", 504, -48),
        ("masks", -378, -208), ("scroll", -126, -208), ("effects", 126, -208), ("loaders", 378, -208),
    ];

    // Where the rooms are played, in pixels of the window: the paint room's sheet, the middle of its jelly, the ball at the end of
    // the rope at rest, and the lens room's blur button.
    private static readonly (int X, int Y) Sheet = (840, 600);
    private static readonly (int X, int Y) Jelly = (960, 590);
    private static readonly (int X, int Y) RopeBall = (960, 825);
    private static readonly (int X, int Y) BlurButton = (510, 975);
    private static readonly (byte, byte, byte) Red = (240, 82, 74);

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
                var cakeKept = false;
                PlayToTheEnd(player, leaves, "the Colour Story", () =>
                {
                    player.Tap(StarOrCake.X, StarOrCake.Y);
                    if (!cakeKept && _pictures is not null)
                        cakeKept = KeepOnceShown(player, InTheCakeRoom, $"story-cake-{language}");
                });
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
                    Switch(player, $"playroom>{scene}", () => player.Tap(tapX, tapY), $"the {scene} room");
                    PlayIn(player, scene);
                    Keep(player, $"playroom-{scene}-{language}");
                    Switch(player, $"{scene}>playroom", () => player.Tap(BackButton.X, BackButton.Y), "the hub");
                }

                break;
        }

        return false;
    }

    /// <summary>The Colour Story's cake room shows its pink wall, with its window on the right.</summary>
    private static bool InTheCakeRoom(WindowPicture picture) =>
        picture.Shows(1584, 60, (0xff, 0xee, 0xf5), tolerance: 12) && picture.Shows(1584, 276, (0xbf, 0xe8, 0xff), tolerance: 12);

    /// <summary>
    /// Acts until the story leaves by itself. The clips play in real time, which a busy machine stretches, so a story is given
    /// three minutes.
    /// </summary>
    private static void PlayToTheEnd(PlayerProcess player, int leaves, string story, Action act) =>
        Eventually(() => player.Count(HomeStarting) > leaves, act, $"the end of {story}", patience: 45);

    /// <summary>Plays a room of the kits that draw, and sees by its pixels that it answered.</summary>
    private static void PlayIn(PlayerProcess player, string scene)
    {
        switch (scene)
        {
            case "paint":
                // A red stroke across the white sheet.
                player.WaitToShow("the sheet", Sheet.X, Sheet.Y, (255, 255, 255));
                player.Repeat(() => player.Drag(Sheet.X - 200, Sheet.Y, Sheet.X + 200, Sheet.Y), "the red stroke", Sheet.X, Sheet.Y, Red);
                break;
            case "jelly":
                // Pulled to the right and let go, the jelly is still stretched and wobbling as the picture is taken.
                Answers(player, () => player.Drag(Jelly.X + 100, Jelly.Y, Jelly.X + 300, Jelly.Y), (Jelly.X + 120, Jelly.Y - 260, 300, 400),
                    "the pulled jelly");
                break;
            case "rope":
                // The ball, pulled up and to the left and let go, swings on its rope.
                player.WaitToShow("the ball at the end of the rope", RopeBall.X, RopeBall.Y, Red);
                Answers(player, () => player.Drag(RopeBall.X, RopeBall.Y, RopeBall.X - 400, RopeBall.Y - 250), (360, 240, 1200, 700),
                    "the swinging rope");
                break;
            case "lenses":
                Answers(player, () => player.Tap(BlurButton.X, BlurButton.Y), (300, 200, 1320, 500), "the blur");
                break;
        }
    }

    /// <summary>Acts, as a child would, until an area of the window looks clearly different from before.</summary>
    private static void Answers(PlayerProcess player, Action act, (int Left, int Top, int Width, int Height) area, string what)
    {
        Thread.Sleep(SettlingTime);
        var before = player.Picture();
        Eventually(() => player.Picture().DifferenceIn(before, area.Left, area.Top, area.Width, area.Height) > 0.01, act, what, seconds: 2);
    }

    /// <summary>
    /// Acts until the playroom has switched scenes as named, then waits for the new scene to settle without acting: the settled
    /// line comes seconds after the switch, and a tap meanwhile would act on the new scene (the hub's back button leads home).
    /// </summary>
    private static void Switch(PlayerProcess player, string route, Action act, string what)
    {
        var (switched, settled) = ($"1:playroom:{route}", $"20:playroom:{route[(route.IndexOf('>') + 1)..]}");
        var (switches, settles) = (player.Count(switched), player.Count(settled));
        Eventually(() => player.Count(switched) > switches, act, what);
        Eventually(() => player.Count(settled) > settles, static () => { }, $"{what} to settle", patience: 1, seconds: 30);
    }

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

    /// <summary>Keeps a picture of what comes in the next seconds, if it does; true when it came.</summary>
    private bool KeepOnceShown(PlayerProcess player, Func<WindowPicture, bool> shown, string name)
    {
        for (var look = 0; look < 10; look++)
        {
            if (shown(player.Picture()))
            {
                Keep(player, name);
                return true;
            }

            Thread.Sleep(500);
        }

        return false;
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
