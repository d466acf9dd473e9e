using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>A child's whole road, in the real executable and its window: from an empty data folder to a pleased bear.</summary>
public sealed class KitchenJourneyTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private static readonly (int X, int Y) Tile = (640, 390);
    private const string HomeArrival = "scene changed:20:main:home";

    // At rest means alike for longer than a busy machine takes between two frames, which two pictures can fall within.
    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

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
            var kitchen = new KitchenPlay(player);
            player.TapTile("the kitchen's tile", Tile.X, Tile.Y, KitchenPlay.BearFur);
            player.WaitForLog(":kitchen:kitchen");
            kitchen.WaitForTheQuest();
            fresh = player.WaitUntilShown("the bear to think of juice",
                picture => picture.Shows(kitchen.ThoughtOfJuice.X, kitchen.ThoughtOfJuice.Y, KitchenPlay.Juice));

            // The basket never empties.
            kitchen.MakeJuiceForTheBear();
            pleased = player.Settled(RestingTime, AtRest);

            // The world has saved every change by now; nothing may depend on an orderly end.
            player.Kill();
            player.WaitForExit();
            Assert.Empty(player.Failures);
            Assert.Empty(player.Output);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            var kitchen = new KitchenPlay(player);
            player.TapTile("the installed kitchen's tile", Tile.X, Tile.Y, KitchenPlay.BearFur);
            player.WaitForLog(":kitchen:kitchen");
            player.WaitToShow("the quest's star", kitchen.Star.X, kitchen.Star.Y, KitchenPlay.LitStar);
            var again = player.Settled(RestingTime, AtRest);
            Assert.False(again.Shows(kitchen.ThoughtOfJuice.X, kitchen.ThoughtOfJuice.Y, KitchenPlay.Juice));
            var (left, top, width, height) = kitchen.WhereTheCupStarts;
            Assert.InRange(fresh.DifferenceIn(again, left, top, width, height), 0.2, 1);
            Assert.InRange(pleased.DifferenceIn(again, left, top, width, height), 0, 0.05);

            var arrivals = player.Count(HomeArrival);
            player.Tap(kitchen.HomeButton.X, kitchen.HomeButton.Y);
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
