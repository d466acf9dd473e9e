/*
 * Starts the packed app with a server address on the loopback where nothing is expected to listen,
 * and checks the one error line, which must end with the path of the log in the app's data folder,
 * as well as the log itself.
 */
namespace Orvu.EndToEnd.Tests;

/// <summary>What a release build says when the games cannot arrive: one plain line, and nothing on its standard output.</summary>
public sealed class TroubleTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-trouble-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_content_server_out_of_reach_is_told_in_plain_words_with_the_place_of_the_log()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        var data = Path.Combine(_folder.FullName, "data");
        // Declared before the player and so disposed after it: the app is gone before its screen
        // is.
        using var screen = new VirtualScreen(320, 240);
        using var player = new PlayerProcess(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size 320x240 --server http://127.0.0.1:1");

        var line = player.WaitForError("Cannot reach the content server at http://127.0.0.1:1/");
        Assert.EndsWith($"The full log is in {Path.Combine(data, "player.log")}.", line);

        player.WaitForLog("Cannot reach the content server");
        player.Kill();
        player.WaitForExit();
        Assert.Equal([line], player.Errors);
        Assert.Empty(player.Output);
    }
}
