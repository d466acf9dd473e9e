using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>A sample that stays on the device after the server's list has dropped it keeps the name that the list gave it.</summary>
public sealed class DroppedSampleTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Settled = ":20:main:home";
    private const string Shows = "The home screen shows: ";
    private static readonly (int X, int Y) OnlyTile = (640, 390);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-dropped-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void An_installed_sample_that_the_list_no_longer_has_keeps_its_name_on_its_tile()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        var data = Path.Combine(_folder.FullName, "data");
        using var screen = new VirtualScreen(Width, Height);
        using (var server = ContentServer.Start(SampleContent.Publish(Path.Combine(_folder.FullName, "with"), "kitchen")))
        using (var player = Start(server))
        {
            // The screen takes taps once it has settled and its loading view has gone; a tap on the tile downloads the kitchen,
            // which then starts.
            player.WaitForLog(Settled);
            player.WaitForLog(Shows + "Bear's Kitchen");
            player.Repeat(() => player.Tap(OnlyTile.X, OnlyTile.Y), "the kitchen to start after taps on its tile",
                () => player.Count("STM starting:kitchen") > 0);

            SaveFile.WaitFor(data, "home.jqvd", "Bear's Kitchen");
            player.Kill();
            player.WaitForExit();
        }

        // The new list has the other sample only; the kitchen stays on the device.
        using (var server = ContentServer.Start(SampleContent.Publish(Path.Combine(_folder.FullName, "without"), "pipeline")))
        using (var player = Start(server))
        {
            player.WaitForLog(Shows + "Light and Shadow | Bear's Kitchen");
            player.Kill();
            player.WaitForExit();
            Assert.DoesNotContain(player.Log, line => line.Contains(Shows, StringComparison.Ordinal) && line.Contains("kitchen", StringComparison.Ordinal));
            Assert.Empty(player.Failures);
        }

        PlayerProcess Start(ContentServer server) => new(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language en --server {server.Url}");
    }
}
