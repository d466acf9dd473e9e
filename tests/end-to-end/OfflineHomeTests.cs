using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>A first start without the games: the home screen says so in the child's language, and offers to try again.</summary>
public sealed class OfflineHomeTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly (int X, int Y) TryAgain = (340, 500);
    private static readonly (int X, int Y) Tile = (640, 390);
    private static readonly (int Left, int Top, int Width, int Height) Banner = (400, 40, 480, 70);
    private static readonly (byte, byte, byte) TryAgainOrange = (255, 165, 62);
    private static readonly (byte, byte, byte) BearFur = (224, 165, 105);

    // What the home screen writes to its log as its message changes, with the words of its button when that shows.
    private const string Says = "The home screen says: ";

    // The home screen has settled, and its loading view has gone.
    private const string Settled = ":20:main:home";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-offline-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Without_the_list_the_home_screen_says_in_the_child_s_language_that_games_cannot_come_and_a_tap_is_seen_to_try_again()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        using var screen = new VirtualScreen(Width, Height);

        WindowPicture english, chinese;
        using (var player = Start("en", "--offline"))
        {
            player.WaitToShow("the button that tries again", TryAgain.X, TryAgain.Y, TryAgainOrange);
            english = player.Picture();
            Assert.Equal("Games can't come now [Try again]", Message(player));

            // Without a network the answer comes at once; the tap is still seen to ask, for a moment, before it comes: the window
            // is looked at as soon as the log tells of it. The screen takes taps once the loading view has gone, when it has
            // settled.
            player.WaitForLog(Settled);
            player.Repeat(() => player.Tap(TryAgain.X, TryAgain.Y), "a tap on Try again to be seen to ask again",
                () => player.Count(Says + "Looking for the games again...") > 0);
            Assert.False(player.Picture().Shows(TryAgain.X, TryAgain.Y, TryAgainOrange));
            player.WaitToShow("the button that tries again, back", TryAgain.X, TryAgain.Y, TryAgainOrange);
            Assert.Equal("Games can't come now [Try again]", Message(player));
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
        }

        server.Inject(new Fault { Path = "GetVantrelSubPackageDataList", Status = 503 });
        using (var player = Start("zh", $"--server {server.Url}"))
        {
            player.WaitToShow("the button that tries again", TryAgain.X, TryAgain.Y, TryAgainOrange);
            chinese = player.Picture();
            Assert.Equal("游戏现在来不了 [再试一次]", Message(player));
            server.Heal();
            player.WaitForLog(Settled);
            player.Tap(TryAgain.X, TryAgain.Y);
            player.WaitToShow("the kitchen's tile", Tile.X, Tile.Y, BearFur);
            player.Kill();
            player.WaitForExit();
        }

        var (left, top, width, height) = Banner;
        Assert.InRange(english.DifferenceIn(chinese, left, top, width, height), 0.02, 1);

        // The message that the screen shows last, out of those that it has shown.
        static string Message(PlayerProcess player)
        {
            var line = player.Log.Last(line => line.Contains(Says, StringComparison.Ordinal));
            return line[(line.IndexOf(Says, StringComparison.Ordinal) + Says.Length)..];
        }

        PlayerProcess Start(string language, string source)
        {
            var data = Path.Combine(_folder.FullName, language);
            return new PlayerProcess(
                screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language {language} {source}");
        }
    }
}
