using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>A child's whole road, in the real executable and its window: from an empty data folder to a pleased bear.</summary>
public sealed class KitchenJourneyTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    // Where things stand in the window, which the sub-apps lay out for this size.
    private static readonly (int X, int Y) Tile = (640, 390);
    private static readonly (int X, int Y) Basket = (107, 387);
    private static readonly (int X, int Y) BlenderJar = (443, 319);

    // Beside the fruit in the jar, which may be orange too.
    private static readonly (int X, int Y) JuiceInTheJar = (484, 339);
    private static readonly (int X, int Y) BlenderButton = (443, 436);
    private static readonly (int X, int Y) Cup = (608, 434);
    private static readonly (int X, int Y) Saucer = (539, 450);
    private static readonly (int X, int Y) CupOnSaucer = (520, 430);
    private static readonly (int X, int Y) Bear = (844, 387);
    private static readonly (int X, int Y) Star = (821, 51);
    private static readonly (int X, int Y) HomeButton = (61, 58);

    // The juice in the glass of which the bear dreams, until he has had one.
    private static readonly (int X, int Y) ThoughtOfJuice = (694, 300);
    private static readonly (int Left, int Top, int Width, int Height) WhereTheCupStarts = (583, 407, 56, 67);

    private const string HomeArrival = "scene changed:20:main:home";

    private static readonly (byte, byte, byte) BearFur = (224, 165, 105);
    private static readonly (byte, byte, byte) Juice = (255, 146, 74);
    private static readonly (byte, byte, byte) LitStar = (255, 201, 74);
    private static readonly (byte, byte, byte) DimStar = (239, 228, 207);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-journey-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_child_makes_juice_for_the_bear_and_finds_it_again_offline()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        var options = $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height}";

        WindowPicture fresh, pleased;
        using (var player = new PlayerProcess(screen, data, $"{options} --server {server.Url}"))
        {
            player.WaitToShow("the kitchen's tile", Tile.X, Tile.Y, BearFur);
            player.Tap(Tile.X, Tile.Y);
            player.WaitForLog(":kitchen:kitchen");
            player.WaitToShow("the quest's star", Star.X, Star.Y, DimStar);
            fresh = player.Picture();
            Assert.True(fresh.Shows(ThoughtOfJuice.X, ThoughtOfJuice.Y, Juice));

            // Two fruits from the basket, which never empties, into the blender.
            for (var fruit = 1; fruit <= 2; fruit++)
            {
                player.Drag(Basket.X, Basket.Y, BlenderJar.X, BlenderJar.Y + 12);
                player.WaitForLog("building entity: fruit", fruit);
            }

            player.Repeat(
                () => player.Tap(BlenderButton.X, BlenderButton.Y), "the blender", JuiceInTheJar.X, JuiceInTheJar.Y, Juice);
            player.Repeat(() => player.Drag(Cup.X, Cup.Y, Saucer.X, Saucer.Y), "the cup", CupOnSaucer.X, CupOnSaucer.Y, Juice);
            player.Repeat(
                () => player.Drag(CupOnSaucer.X, CupOnSaucer.Y, Bear.X, Bear.Y), "the quest's star", Star.X, Star.Y, LitStar);
            pleased = player.Picture();

            // The world has saved every change by now; nothing may depend on an orderly end.
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
            Assert.Empty(player.Output);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            player.WaitToShow("the installed kitchen's tile", Tile.X, Tile.Y, BearFur);
            player.Tap(Tile.X, Tile.Y);
            player.WaitForLog(":kitchen:kitchen");
            player.WaitToShow("the quest's star", Star.X, Star.Y, LitStar);
            var again = player.Picture();
            Assert.False(again.Shows(ThoughtOfJuice.X, ThoughtOfJuice.Y, Juice));
            var (left, top, width, height) = WhereTheCupStarts;
            Assert.InRange(fresh.DifferenceIn(again, left, top, width, height), 0.2, 1);
            Assert.InRange(pleased.DifferenceIn(again, left, top, width, height), 0, 0.05);

            var arrivals = player.Count(HomeArrival);
            player.Tap(HomeButton.X, HomeButton.Y);
            player.WaitForLog(HomeArrival, arrivals + 1);

            // The first press at the root only warns; the second, while the warning shows, leaves.
            player.Press("Escape", "Escape");
            Assert.Equal(0, player.WaitForExit());
            Assert.Empty(player.Failures);

            // A release build keeps its log to its file.
            Assert.Empty(player.Output);
        }
    }
}
