using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    /// <summary>
    /// The room's own video over its field: the kite dances in the sky above green hills, a tap on it stops it, and the next,
    /// anywhere on the field, lets it fly again, each said in the child's language.
    /// </summary>
    [Theory]
    [InlineData("en", "A kite dances among the clouds", "The kite waits. Tap to let it fly", "Up it goes again!")]
    [InlineData("zh", "风筝在云朵间跳舞", "风筝停下来了，点一点让它再飞", "风筝又飞起来啦！")]
    public void The_loaders_room_shows_its_video_over_its_field_and_a_tap_stops_the_kite_and_the_next_lets_it_fly(
        string language, string dances, string waits, string flies)
    {
        Reopen(640, 360, language);
        Enter("scenes/loaders.scene.json");
        _window.RunUntil(() => Status == dances);
        Frames(10);

        // The clip fills 640 x 320 of 1280 x 720 in the middle. Its corners are clear, so the room's sky shows there, and its
        // kite is drawn in the middle, in its own red; below it the field's hills are green.
        var picture = RealWindow.Capture($"loaders-{language}");
        var (left, bottom, width, height) = (Screen.Width / 4, Screen.Height * 5 / 18, Screen.Width / 2, Screen.Height * 4 / 9);
        var sky = new Color32(0xa8, 0xc4, 0xf0, 255);
        foreach (var (x, y) in new[] { (left + 3, bottom + 3), (left + width - 4, bottom + 3), (left + 3, bottom + height - 4) })
            AssertNear(sky, picture.GetPixel(x, y));
        Assert.True(Reds(picture) > width * height / 100, $"{Reds(picture)} pixels of the kite's red");
        var field = picture.GetPixel(Screen.Width / 2, 8);
        Assert.True(field.g > field.r + 0.2f && field.g > field.b + 0.2f, $"The field below the kite shows {field}.");

        Assert.True(Moved(picture, Later()) > width * height / 200, "The kite does not dance.");

        // A tap on the kite stops it: the clip stands still; the next, on the hills beside the clip, lets it fly again.
        Click("video");
        _window.RunUntil(() => Status == waits);
        var stopped = Later();
        Assert.Equal(0, Moved(stopped, Later()));
        MouseTo(Screen.Width * 7 / 8, Screen.Height * 7 / 8);
        Press();
        Release();
        _window.RunUntil(() => Status == flies);
        Assert.True(Moved(stopped, Later()) > width * height / 200, "The kite does not fly again.");
        Assert.Empty(_window.Host.Failures);

        Texture2D Later()
        {
            Seconds(1);
            return RealWindow.Capture($"loaders-later-{language}");
        }

        int Moved(Texture2D before, Texture2D after)
        {
            var moved = 0;
            for (var y = bottom; y < bottom + height; y++)
            {
                for (var x = left; x < left + width; x++)
                    moved += Resembles(before.GetPixel(x, y), after.GetPixel(x, y)) ? 0 : 1;
            }

            return moved;
        }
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
