using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_loaders_room_shows_its_own_video_with_the_background_through_the_videos_alpha()
    {
        Enter("scenes/loaders.scene.json");
        _window.RunUntil(() => Status != "Loading the video");
        Assert.Equal("A video with its own alpha", Status);
        Frames(10);

        // The clip's colour above the middle, where its alpha is opaque, and half of it over the light blue below.
        var picture = RealWindow.Capture("loaders");
        var (x, y, step) = (Screen.Width / 2, Screen.Height / 2, Screen.Height / 10);
        var colour = new Color32(0xe0, 0x40, 0x20, 255);
        var behind = new Color32(0xa8, 0xc4, 0xf0, 255);
        AssertNear(colour, picture.GetPixel(x, y + step));
        AssertNear(Color.Lerp(behind, colour, 0.5f), picture.GetPixel(x, y - step));
        Assert.Empty(_window.Host.Failures);
    }

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Math.Max((actual - expected).MaxComponent, (expected - actual).MaxComponent) < 0.04f, $"{actual} is not {expected}.");
}
