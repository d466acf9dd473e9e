using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// A story in the real executable and its window, whose process is killed in the middle of a clip: the next start finds what
/// the child had reached.
/// </summary>
public sealed class StoryKillTests : IDisposable
{
    // The story's canvas is laid out for this size, one unit a pixel.
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly (int X, int Y) Tile = (640, 390);
    private static readonly (int X, int Y) Star = (640, 400);
    // Where the cake is, but the star of the next idle clip is not.
    private static readonly (int X, int Y) CakeBody = (560, 430);
    private static readonly (int X, int Y) BesideTheMiddle = (960, 360);

    // The cake in the middle of the story's cover.
    private static readonly (byte, byte, byte) CoverPink = (0xf2, 0x9b, 0xb8);
    private static readonly (byte, byte, byte) ThirdClip = (0x30, 0x50, 0xd0);
    private static readonly (byte, byte, byte) FourthClip = (0xdf, 0xc0, 0x20);
    private static readonly (byte, byte, byte) StarYellow = (0xff, 0xe0, 0x40);
    private static readonly (byte, byte, byte) CakePink = (0xf2, 0x9b, 0xb8);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-story-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_story_killed_after_its_interactive_keeps_the_progress_that_it_reached()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "story"));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        var options = $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height}";

        using (var player = new PlayerProcess(screen, data, $"{options} --server {server.Url}"))
        {
            Enter(player);
            PlayOnPastTheStar(player);
            player.WaitToShow("the cake after the third clip", CakeBody.X, CakeBody.Y, CakePink);
            player.Repeat(
                () => player.Tap(CakeBody.X, CakeBody.Y), "the fourth clip", BesideTheMiddle.X, BesideTheMiddle.Y, FourthClip);

            // Killed during the clip once the story has saved its progress: nothing may depend on an orderly end.
            SaveFile.WaitFor(data, "story.jqvd", "\"progress\":3");
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            // The clip after the star raises the progress to 2, saved at once, unless the 3 that the killed run reached came back.
            Enter(player);
            PlayOnPastTheStar(player);
            player.WaitToShow("the cake after the third clip", CakeBody.X, CakeBody.Y, CakePink);
            Assert.Contains("\"progress\":3", SaveFile.Read(data, "story.jqvd"));
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }
    }

    private static void Enter(PlayerProcess player)
    {
        player.TapTile("the story's tile", Tile.X, Tile.Y, CoverPink);
        player.WaitForLog(":story:story");
    }

    private static void PlayOnPastTheStar(PlayerProcess player)
    {
        player.WaitToShow("the star of the idle clip", Star.X, Star.Y, StarYellow);
        player.Repeat(() => player.Tap(Star.X, Star.Y), "the third clip", BesideTheMiddle.X, BesideTheMiddle.Y, ThirdClip);
    }
}
