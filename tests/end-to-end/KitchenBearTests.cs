using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The bear in the real window, in each language, on a 4:3 tablet and a 16:9 one: while he waits for his juice he thinks of
/// it, also after a restart with the full cup on its saucer, and once he has had it the banner thanks the child. A blend that
/// a kill cut short blends again after the restart. Neither the play nor a restart leaves a line in the log that is not in
/// its language. With ORVU_SCREENSHOTS set to a folder, pictures
/// of the restarted kitchen and of his thanks are kept there.
/// </summary>
public sealed class KitchenBearTests : IDisposable
{
    private const string Says = "The kitchen says: ";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-kitchen-bear-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    public void The_bear_thinks_of_his_juice_after_a_restart_with_the_full_cup_on_its_saucer_and_thanks_the_child_for_it(
        string language, int width, int height)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        using var screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        var options = $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language}";
        var view = new KitchenView(width, height);
        var (wish, thanks) = language == "zh" ? ("给小熊做杯果汁吧！", "谢谢你的果汁！") : ("Make Bear some juice!", "Thank you for the juice!");
        var shape = width * 3 == height * 4 ? "-4x3" : "";

        // A blend cut short, as a battery that runs out cuts it, is not finished after the restart, but blends again when the
        // blender is tapped.
        using (var player = new PlayerProcess(screen, data, $"{options} --server {server.Url}"))
        {
            var (kitchen, opened) = Open(player, view);
            kitchen.PutTwoFruitsIn();
            var (left, top, jarWidth, jarHeight) = kitchen.TheJar;
            var still = player.Settled(TimeSpan.FromSeconds(2));
            kitchen.TapTheBlender();
            player.WaitUntilShown("the fruits to whirl in the jar", picture => picture.DifferenceIn(still, left, top, jarWidth, jarHeight) > 0.05);
            Stop(player, opened);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            var (kitchen, opened) = Open(player, view);
            kitchen.SwitchOn();
            kitchen.PutTheCupOnItsSaucer();

            // The world has saved every change by now.
            Stop(player, opened);
        }

        using (var player = new PlayerProcess(screen, data, $"{options} --offline"))
        {
            var (kitchen, opened) = Open(player, view);
            var thought = kitchen.ThoughtOfJuice;
            player.WaitUntilShown(
                $"the bear to think of juice at {thought} after a restart at {width} x {height}, with the full cup on its saucer",
                picture => picture.Shows(thought.X, thought.Y, KitchenPlay.Juice));
            var restarted = player.Settled(TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1));
            Keep(restarted, $"kitchen-restart-{language}{shape}", width);
            Assert.True(restarted.Shows(thought.X, thought.Y, KitchenPlay.Juice),
                $"After a restart at {width} x {height}, with the full cup on its saucer, the bear thinks of no juice at {thought}.");

            // Once he has had it, he thinks of it no more, and the banner's words change to his thanks.
            kitchen.GiveTheCupToTheBear();
            player.WaitForLog(Says + thanks);
            player.WaitUntilShown("the bear to think of juice no more once he has had it",
                picture => !picture.Shows(thought.X, thought.Y, KitchenPlay.Juice));
            var thanked = player.Settled(TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(1));
            Keep(thanked, $"kitchen-thanks-{language}{shape}", width);
            Assert.False(thanked.Shows(thought.X, thought.Y, KitchenPlay.Juice), "The bear still thinks of juice once he has had it.");
            var (left, top, titleWidth, titleHeight) = kitchen.Title;
            Assert.True(thanked.DifferenceIn(restarted, left, top, titleWidth, titleHeight) > 0.02,
                "The banner's words are the same once the bear has had his juice.");
            Assert.Equal([Says + wish, Says + thanks], player.Log.Where(line => line.Contains(Says, StringComparison.Ordinal))
                .Select(line => line[line.IndexOf(Says, StringComparison.Ordinal)..]));

            Stop(player, opened);
        }
    }

    /// <summary>Opens the kitchen from its tile, and gives the number of lines that the log held before the tap.</summary>
    private static (KitchenPlay Kitchen, int Opened) Open(PlayerProcess player, KitchenView view)
    {
        var kitchen = new KitchenPlay(player, view);
        var tile = (X: view.Width / 2, Y: view.Height * 54 / 100);
        player.WaitToShow("the kitchen's tile", tile.X, tile.Y, KitchenPlay.BearFur);
        var opened = player.Log.Count;
        player.Tap(tile.X, tile.Y);
        player.WaitForLog(":kitchen:kitchen");
        kitchen.WaitForTheQuest();
        return (kitchen, opened);
    }

    /// <summary>
    /// Ends the app at once, as a battery that runs out would, and checks that it logged no failure, nor a line in Chinese since
    /// the kitchen was opened.
    /// </summary>
    private static void Stop(PlayerProcess player, int opened)
    {
        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
        Assert.Empty(player.LinesInChinese(from: opened));
    }

    private void Keep(WindowPicture picture, string name, int width)
    {
        if (_pictures is null)
            return;

        Directory.CreateDirectory(_pictures);
        picture.Save(Path.Combine(_pictures, name + ".png"), width * 720 / 900);
    }
}
