using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The kitchen's step between the blender and the bear, in the real window and in each language: once the juice is made, the
/// blender thinks of the cup on its saucer until the cup is there, and a tap on the cup is answered. Taps and drops that make
/// nothing, on the empty blender and on the blender at work, and a fruit that the bear eats, leave nothing in the log that is
/// not in its language. With ORVU_SCREENSHOTS set to a folder, a picture of the blender's thought is kept there.
/// </summary>
public sealed class KitchenCupTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private const int TapTries = 3;

    private static readonly (int X, int Y) Tile = (640, 390);

    // Longer than the blender's thought of a fruit lasts, so that only a thought that stays is still seen.
    private static readonly TimeSpan Lasting = TimeSpan.FromSeconds(3);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-kitchen-cup-");
    private readonly string? _pictures = Environment.GetEnvironmentVariable("ORVU_SCREENSHOTS");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void After_blending_the_blender_asks_for_the_cup_until_it_stands_on_its_saucer_and_a_tap_on_the_cup_is_answered(string language)
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        using var screen = new VirtualScreen(Width, Height);
        var data = Path.Combine(_folder.FullName, "data");
        using var player = new PlayerProcess(screen, data, $"--data \"{data}\" --package \"{package}\" --size {Width}x{Height} --language {language} --server {server.Url}");
        var kitchen = new KitchenPlay(player);
        player.WaitToShow("the kitchen's tile", Tile.X, Tile.Y, KitchenPlay.BearFur);
        var opened = player.Log.Count;
        player.TapTile("the kitchen's tile", Tile.X, Tile.Y, KitchenPlay.BearFur);
        player.WaitForLog(":kitchen:kitchen");
        kitchen.WaitForTheQuest();
        var (left, top, width, height) = kitchen.ThoughtOfTheCup;
        var (cupLeft, cupTop, cupWidth, cupHeight) = kitchen.WhereTheCupStarts;

        // A tap on the cup makes it wobble, seen in one of the pictures taken while it would.
        var still = player.Settled(TimeSpan.FromSeconds(2));
        var wobbled = Enumerable.Range(0, TapTries).Any(_ =>
        {
            player.Tap(kitchen.Cup.X, kitchen.Cup.Y);
            return Enumerable.Range(0, 3).Any(_ => player.Picture().DifferenceIn(still, cupLeft, cupTop, cupWidth, cupHeight) > 0.01);
        });
        Assert.True(wobbled, $"{TapTries} taps on the cup changed nothing.");

        var before = player.Settled(TimeSpan.FromSeconds(2));
        double Thought(WindowPicture picture) => picture.DifferenceIn(before, left, top, width, height);

        // The empty blender thinks of a fruit for a moment; the bear eats a fruit, pleased, and for that while thinks of no
        // juice; a tap while the blender blends changes nothing.
        kitchen.TapTheBlender();
        player.WaitUntilShown("the blender's thought of a fruit", picture => Thought(picture) > 0.1);
        player.WaitUntilShown("the thought of a fruit to go", picture => Thought(picture) < 0.02);
        var juice = kitchen.ThoughtOfJuice;
        kitchen.GiveAFruitToTheBear();
        player.WaitUntilShown("the bear pleased with his fruit", picture => !picture.Shows(juice.X, juice.Y, KitchenPlay.Juice));
        kitchen.PutTwoFruitsIn();
        kitchen.TapTheBlender();
        kitchen.SwitchOn();
        player.WaitUntilShown("the cup's step after the blend", picture => Thought(picture) > 0.1);
        Thread.Sleep(Lasting);
        var asking = player.Picture();
        Assert.True(Thought(asking) > 0.1, "The thought of the cup is gone before the cup is there.");
        if (_pictures is not null)
        {
            Directory.CreateDirectory(_pictures);
            asking.Save(Path.Combine(_pictures, $"kitchen-cup-{language}.png"), Width);
        }

        kitchen.PutTheCupOnItsSaucer();
        player.WaitUntilShown("the thought of the cup to go once the cup is there", picture => Thought(picture) < 0.02);

        kitchen.GiveTheCupToTheBear();
        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
        Assert.Empty(player.LinesInChinese(from: opened));
    }
}
