using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The kitchen's full blender in the real window, in each language, at 16:9 and at 4:3: with two fruits in, fruit after fruit
/// dragged from the basket onto it goes back to the basket, and nothing piles up on its lid, beside it or in front of it; its
/// button still answers, and blends. With ORVU_SCREENSHOTS set to a folder, a picture of the kitchen after the drops is kept
/// there.
/// </summary>
public sealed class KitchenFullBlenderTests : IDisposable
{
    private const int Drops = 6;

    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-kitchen-full-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void Fruit_dropped_on_the_full_blender_goes_back_to_the_basket_and_its_button_still_answers(string language, int width, int height)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        using var screen = new VirtualScreen(width, height);
        var data = Path.Combine(_folder.FullName, "data");
        using var player = new PlayerProcess(
            screen, data, $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --language {language} --server {server.Url}");
        var view = new KitchenView(width, height);
        var kitchen = new KitchenPlay(player, view);
        var tile = (X: width / 2, Y: height * 54 / 100);
        player.TapTile("the kitchen's tile", tile.X, tile.Y, KitchenPlay.BearFur);
        player.WaitForLog(":kitchen:kitchen");
        kitchen.WaitForTheQuest();
        kitchen.PutTwoFruitsIn();

        // Round the blender, from two fruits' width to its left to the cup on its right, from the counter to above the title,
        // and the floor in front of the counter down to the window's bottom edge; the jar with its two fruits is left out.
        var (left, top) = view.Show(-9.4, 10, -1.4);
        var (right, counter) = view.Show(-3.9, 3, -1.4);
        var (jarLeft, jarTop) = view.Show(-7.2, 6.8, -1.4);
        var (jarRight, _) = view.Show(-5.0, 6.8, -1.4);
        (int Left, int Top, int Width, int Height)[] around =
        [
            (left, Math.Max(0, top), jarLeft - left, height - Math.Max(0, top)),
            (jarRight, Math.Max(0, top), right - jarRight, height - Math.Max(0, top)),
            (jarLeft, Math.Max(0, top), jarRight - jarLeft, jarTop - Math.Max(0, top)),
            (jarLeft, counter, jarRight - jarLeft, height - counter),
        ];
        var before = player.Settled(RestingTime, AtRest);
        var fruits = player.Count("building entity: fruit");
        var (jarX, jarY) = view.Show(-6.2, 5.3, -1.6);
        for (var drop = 0; drop < Drops; drop++)
            player.Drag(view.ShowAsWide((107, 387)).X, view.ShowAsWide((107, 387)).Y, jarX, jarY);

        var after = player.Settled(RestingTime, AtRest);
        if (_pictures is not null)
        {
            Directory.CreateDirectory(_pictures);
            var shape = width * 3 == height * 4 ? "-4x3" : "";
            after.Save(Path.Combine(_pictures, $"kitchen-full-{language}{shape}.png"), width * 4 / 5);
        }

        foreach (var (areaLeft, areaTop, areaWidth, areaHeight) in around)
        {
            var changed = after.DifferenceIn(before, areaLeft, areaTop, areaWidth, areaHeight);
            Assert.True(changed < 0.01, $"After {Drops} drops on the full blender, {changed:P1} of the area at ({areaLeft}, {areaTop}) looks other than it did.");
        }

        // The basket gave one fruit for all the drops, which it had back each time.
        Assert.True(player.Count("building entity: fruit") <= fruits + 1, "The basket gave a new fruit for each drop.");
        kitchen.SwitchOn();
        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }
}
