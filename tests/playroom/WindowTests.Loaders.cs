using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_loaders_room_shows_its_own_drawn_video_with_the_background_through_the_videos_alpha()
    {
        Enter("scenes/loaders.scene.json");
        _window.RunUntil(() => Status != "The video is on its way");
        Assert.Equal("A kite dances among the clouds", Status);
        Frames(10);

        // The clip fills 640 x 320 of 1280 x 720 in the middle. Its corners are clear, so the room's light blue shows there, and
        // its kite is drawn in the middle, in its own red.
        var picture = RealWindow.Capture("loaders");
        var (left, bottom, width, height) = (Screen.Width / 4, Screen.Height * 5 / 18, Screen.Width / 2, Screen.Height * 4 / 9);
        var behind = new Color32(0xa8, 0xc4, 0xf0, 255);
        foreach (var (x, y) in new[] { (left + 3, bottom + 3), (left + width - 4, bottom + 3), (left + 3, bottom + height - 4) })
            AssertNear(behind, picture.GetPixel(x, y));
        Assert.True(Reds(picture) > width * height / 100, $"{Reds(picture)} pixels of the kite's red");

        // The drawing moves.
        Seconds(1);
        var later = RealWindow.Capture("loaders-later");
        var moved = 0;
        for (var y = bottom; y < bottom + height; y++)
        {
            for (var x = left; x < left + width; x++)
                moved += Resembles(picture.GetPixel(x, y), later.GetPixel(x, y)) ? 0 : 1;
        }

        Assert.True(moved > width * height / 200, $"{moved} pixels of the clip changed in a second");
        Assert.Empty(_window.Host.Failures);
    }

    private static int Reds(Texture2D picture)
    {
        var count = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var pixel = picture.GetPixel(x, y);
                count += pixel.r > pixel.g + 0.25f && pixel.r > pixel.b + 0.25f ? 1 : 0;
            }
        }

        return count;
    }

    private static bool Resembles(Color expected, Color actual) =>
        Math.Max((actual - expected).MaxComponent, (expected - actual).MaxComponent) < 0.06f;

    private static void AssertNear(Color expected, Color actual) => Assert.True(Resembles(expected, actual), $"{actual} is not {expected}.");
}
