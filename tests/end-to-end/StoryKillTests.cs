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
    private static readonly (int X, int Y) NowhereInParticular = (1100, 200);
    private static readonly (int X, int Y) Pause = (190, 70);
    private static readonly (int Left, int Top, int Width, int Height) Strip = (440, 22, 400, 96);

    // The cake in the middle of the story's cover.
    private static readonly (byte, byte, byte) CoverPink = (0xf2, 0x9b, 0xb8);
    private static readonly (byte, byte, byte) ThirdClip = (0x30, 0x50, 0xd0);
    private static readonly (byte, byte, byte) FourthClip = (0xdf, 0xc0, 0x20);
    private static readonly (byte, byte, byte) StarYellow = (0xff, 0xe0, 0x40);
    private static readonly (byte, byte, byte) CakePink = (0xf2, 0x9b, 0xb8);
    private static readonly (byte, byte, byte) ReachedNode = (0xff, 0xcf, 0x40);
    private static readonly (byte, byte, byte) PauseWhite = (0xfa, 0xfa, 0xfa);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-story-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_story_killed_after_its_interactive_shows_that_interactive_reached_on_the_strip_and_enters_it_again()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.Publish(_folder.FullName, "story"));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        var options = $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height}";

        using (var player = new PlayerProcess(screen, data, $"{options} --server {server.Url}"))
        {
            Enter(player);
            Assert.Null(ReachedNodeOnTheStripOfTheThirdClip(player));
            player.WaitToShow("the cake after the third clip", CakeBody.X, CakeBody.Y, CakePink);
            player.Repeat(
                () => player.Tap(CakeBody.X, CakeBody.Y), "the fourth clip", BesideTheMiddle.X, BesideTheMiddle.Y, FourthClip);

            // Killed during the clip once the story has saved its progress: nothing may depend on an orderly end.
            WaitForSave(data, "\"progress\":3");
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            Enter(player);
            var node = ReachedNodeOnTheStripOfTheThirdClip(player);
            Assert.NotNull(node);
            player.Repeat(() => player.Tap(node.Value.X, node.Value.Y), "the cake again", CakeBody.X, CakeBody.Y, CakePink);
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }
    }

    private static void Enter(PlayerProcess player)
    {
        player.WaitToShow("the story's tile", Tile.X, Tile.Y, CoverPink);
        player.Tap(Tile.X, Tile.Y);
        player.WaitForLog(":story:story");
    }

    /// <summary>
    /// Taps the star of the idle clip, then taps the third clip where no control stands until its controls show a reached node
    /// on their strip, and gives the middle of that node; none when the clip ends first.
    /// </summary>
    /// <remarks>
    /// The idle clip hides the strip, and the controls show it again only once they have hidden: a tap on shown controls hides
    /// them, so three taps show, hide and show them again. The clip lasts three seconds, too short for the patient taps of the
    /// player.
    /// </remarks>
    private static (int X, int Y)? ReachedNodeOnTheStripOfTheThirdClip(PlayerProcess player)
    {
        player.WaitToShow("the star of the idle clip", Star.X, Star.Y, StarYellow);
        player.Repeat(() => player.Tap(Star.X, Star.Y), "the third clip", BesideTheMiddle.X, BesideTheMiddle.Y, ThirdClip);
        foreach (var shown in new[] { true, false, true })
        {
            player.Tap(NowhereInParticular.X, NowhereInParticular.Y);
            if (Until(player, picture => picture.Shows(Pause.X, Pause.Y, PauseWhite) == shown) is not { } picture)
                return null;

            if (shown && ReachedNodeIn(picture) is { } node)
                return node;
        }

        return null;
    }

    /// <summary>The first picture of the third clip for which the condition holds; none once the clip has ended.</summary>
    private static WindowPicture? Until(PlayerProcess player, Func<WindowPicture, bool> condition)
    {
        for (var picture = player.Picture(); picture.Shows(BesideTheMiddle.X, BesideTheMiddle.Y, ThirdClip); picture = player.Picture())
        {
            if (condition(picture))
                return picture;
        }

        return null;
    }

    private static (int X, int Y)? ReachedNodeIn(WindowPicture picture)
    {
        var (left, top, width, height) = Strip;
        var found = new List<(int X, int Y)>();
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                if (picture.Shows(x, y, ReachedNode, tolerance: 24))
                    found.Add((x, y));
            }
        }

        return found.Count < 100 ? null : ((int)found.Average(point => point.X), (int)found.Average(point => point.Y));
    }

    /// <summary>Waits for the story's save file to hold the text; it is briefly missing while a new one replaces it.</summary>
    private static void WaitForSave(string data, string text)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            foreach (var path in Directory.EnumerateFiles(data, "story.jqvd", SearchOption.AllDirectories))
            {
                try
                {
                    if (File.ReadAllText(path).Contains(text, StringComparison.Ordinal))
                        return;
                }
                catch (IOException)
                {
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The story's save never held {text}.");
    }
}
