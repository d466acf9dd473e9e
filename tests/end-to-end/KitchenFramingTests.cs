/*
 * Opens the kitchen in one window size after another and looks for both ends of four things by
 * their colour. KitchenView works out the pixel for each room point and the player waits for the
 * colour there, so the app's camera is held against KitchenView's arithmetic. One server and data
 * folder serve every size.
 */
using Orvu.Tools;

namespace Orvu.EndToEnd.Tests;

/// <summary>The kitchen in the real window, on a tablet, a phone and a wide phone.</summary>
public sealed class KitchenFramingTests : IDisposable
{
    /// <summary>
    /// Must stay above Ends: static fields are set in the order they are written, and Ends copies
    /// this colour, so below it the copy would be black.
    /// </summary>
    private static readonly (byte, byte, byte) BearFur = (224, 165, 105);

    /// <summary>Points near the left and right ends of each thing, in room units, and a colour that both show.</summary>
    private static readonly (string Thing, (double X, double Y, double Z) Left, (double X, double Y, double Z) Right,
        (byte, byte, byte) Colour)[] Ends =
    [
        ("the basket's rim", (-13.53, 3.92, -1.2), (-11.01, 3.92, -1.2), (239, 189, 131)),
        ("the blender's lid", (-7.13, 6.87, -1.4), (-5.31, 6.87, -1.4), (255, 125, 107)),
        ("the bear's face", (0.23, 4.75, -0.2), (2.15, 4.75, -0.2), BearFur),
        ("the table's cloth", (-1.65, 1.95, -3.2), (8.42, 1.95, -3.2), (255, 143, 126)),
    ];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("orvu-framing-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_basket_the_blender_the_bear_and_the_table_show_whole_at_four_to_three_sixteen_to_nine_and_wider()
    {
        var package = SampleContent.PackTheApp(_folder.FullName);
        using var server = ContentServer.Start(SampleContent.PublishTheKitchen(_folder.FullName));
        var data = Path.Combine(_folder.FullName, "data");
        // The first two sizes widen the camera's half-height from 5.22 to 8.775 and about 6.58
        // units; the third keeps 5.22, but its camera shifts from -2.6 to about -2.03 to stay
        // within the room.
        foreach (var (width, height) in new[] { (800, 600), (1280, 720), (2560, 1080) })
        {
            using var screen = new VirtualScreen(width, height);
            using var player = new PlayerProcess(
                screen, data, $"--data \"{data}\" --package \"{package}\" --size {width}x{height} --server {server.Url}");
            var tile = (X: width / 2, Y: height * 54 / 100);
            player.TapTile("the kitchen's tile", tile.X, tile.Y, BearFur);
            player.WaitForLog(":kitchen:kitchen");

            var view = new KitchenView(width, height);
            foreach (var (thing, left, right, colour) in Ends)
            {
                foreach (var (x, y) in new[] { view.Show(left.X, left.Y, left.Z), view.Show(right.X, right.Y, right.Z) })
                {
                    // Comes before the wait, so that a point outside the window fails at once and
                    // names the thing.
                    Assert.True(x >= 0 && x < width && y >= 0 && y < height, $"{thing} leaves the {width} x {height} window.");
                    player.WaitToShow($"{thing} at {width} x {height}", x, y, colour);
                }
            }

            Assert.Empty(player.Failures);
        }
    }
}
