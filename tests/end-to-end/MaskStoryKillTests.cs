using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The mask story in the real executable and its window, whose process is killed once the child has painted: the next start
/// finds the room done and the story entered once before, and starts at the star after the room.
/// </summary>
public sealed class MaskStoryKillTests : IDisposable
{
    // The story's canvas is laid out for this size, one unit a pixel.
    private const int Width = 1280;
    private const int Height = 720;
    private const string Arrival = ":maskstory:story";
    private const string Done = "\"maskstoryscenes/paint.scene.json\":true";
    private const string Shows = "The story shows ";

    // The only tile of the home screen; the tick of the paint room, right of its middle and below, and a corner of its panel;
    // a point of the clips beside the room.
    private static readonly (int X, int Y) Tile = (640, 390);
    private static readonly (int X, int Y) Tick = (880, 470);
    private static readonly (int X, int Y) Panel = (360, 220);
    private static readonly (int X, int Y) Aside = (100, 400);
    private static readonly (int X, int Y) Star = (640, 400);

    // The paint room's place in the slide row at the top.
    private static readonly (int X, int Y) Ring = (480, 38);
    private static readonly (int X, int Y) Mark = (470, 55);

    // The tick, the green clip and the middle of a done room's mark are of one green.
    private static readonly (byte, byte, byte) White = (0xff, 0xff, 0xff);
    private static readonly (byte, byte, byte) Green = (0x30, 0xb0, 0x40);
    private static readonly (byte, byte, byte) PanelWhite = (0xea, 0xee, 0xf8);
    private static readonly (byte, byte, byte) Blue = (0x30, 0x50, 0xd0);
    private static readonly (byte, byte, byte) StarYellow = (0xff, 0xe0, 0x40);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-mask-story-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_mask_story_killed_after_its_room_is_done_keeps_the_room_done()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "maskstory"));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        var options = $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height}";

        using (var player = new PlayerProcess(screen, data, $"{options} --server {server.Url}"))
        {
            Enter(player);

            // The first clip and its gate run out, the second ends in the paint room, whose tick hands the child back.
            // The green clip shows the tick's colour too: the room is there once its panel is.
            player.WaitToShow("the panel of the paint room", Panel.X, Panel.Y, PanelWhite);
            player.WaitToShow("the tick of the paint room", Tick.X, Tick.Y, Green);
            player.Repeat(() => player.Tap(Tick.X, Tick.Y), "the blue clip after the room", Aside.X, Aside.Y, Blue);

            // Killed as the next clip plays, once the room's flag is saved: nothing may depend on an orderly end.
            SaveFile.WaitFor(data, "maskstory.jqvd", Done);
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            // The entry counter counts on from the save of the killed run, and the story starts at the star after the room, which
            // it does not show again; past the star, the slide row shows the room done: its ring around a green middle, where a
            // room still to do shows grey.
            Enter(player);
            SaveFile.WaitFor(data, "maskstory.jqvd", "\"2\"");
            player.WaitForLog(Shows + "m3.mp4");
            player.WaitToShow("the star", Star.X, Star.Y, StarYellow);
            for (var attempt = 0; player.Count(Shows + "m4.mp4") == 0; attempt++)
            {
                Assert.True(attempt < 10, "The star never led on to the yellow clip.");
                player.Tap(Star.X, Star.Y);
                for (var wait = 0; wait < 80 && player.Count(Shows + "m4.mp4") == 0; wait++)
                    Thread.Sleep(50);
            }

            WaitForTheRoomDone(player);
            Assert.Equal(0, player.Count(Shows + "m1.mp4") + player.Count(Shows + "paint.mp4"));
            Assert.Contains(Done, SaveFile.Read(data, "maskstory.jqvd"));
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }
    }

    /// <summary>Taps the story's tile until the story has arrived; the first tap may only start its download.</summary>
    private static void Enter(PlayerProcess player)
    {
        player.WaitForLog(":main:home");
        for (var attempt = 0; player.Count(Arrival) == 0; attempt++)
        {
            if (attempt == 10)
            {
                player.WaitForLog(Arrival);
                break;
            }

            player.Tap(Tile.X, Tile.Y);
            for (var wait = 0; wait < 80 && player.Count(Arrival) == 0; wait++)
                Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the slide row, shown a few seconds as each clip starts, to show the paint room done.</summary>
    private static void WaitForTheRoomDone(PlayerProcess player)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        static bool Shown(WindowPicture shown) => shown.Shows(Ring.X, Ring.Y, White) && shown.Shows(Mark.X, Mark.Y, Green);
        while (!Shown(player.Picture()))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "The slide row never showed the paint room done.");
            Thread.Sleep(50);
        }
    }
}
