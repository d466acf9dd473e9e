namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Light and Shadow's sun at the edges of the screen, in English and in Chinese, at 16:9 and at 4:3: dragged on the sky into
/// the upper left corner, then on the floor far to the right, then on the sky into the upper right corner and down to the
/// hills, its disc stays whole on the screen and clear of the home button; dragged onto the lamp's head, it stays beside it
/// and is picked up there by a drag on its middle. With ORVU_SCREENSHOTS set to a folder, pictures of the stage after the drag
/// into the upper right corner and with the disc by the lamp's head are kept there.
/// </summary>
public sealed partial class LightAndShadowTests
{
    // A disc counts as whole while it shows most of the yellow points that it shows where it starts; the rest is what its
    // place in the camera's view changes.
    private const double Whole = 0.85;

    // The drags, in pixels of a 1600 x 900 window: from the empty sky into the upper left corner; on the floor, then, the way a
    // parent tried it; from the empty sky into the upper right corner, and to the sky's right end, just above the hills.
    private static readonly (int X, int Y)[][] EdgeDrags =
    [
        [(560, 150), (300, 100), (30, 18)],
        [(200, 640), (1300, 600)],
        [(800, 150), (1590, 10)],
        [(700, 150), (1590, 380)],
    ];

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_sun_s_disc_stays_whole_on_the_screen_and_clear_of_the_home_button_however_it_is_dragged(
        string language, int width, int height)
    {
        using var player = OnTheStage(language, width, height);

        // Above the hills, where the disc goes, but for the lamp's bulb far from the drags.
        var sky = (Left: 0, Top: 0, Width: width, Height: height * 48 / 100);
        var near = width / 30;
        var (x, y, whole) = Disc(Taken(player, width, height), sky);
        foreach (var drag in EdgeDrags)
        {
            var path = drag.Select(point => (point.X * width / 1600, point.Y * height / 900)).ToArray();
            var before = (x, y);
            player.Trace(path);
            player.WaitUntilShown($"the sun's disc to move on a drag through {string.Join(", ", path)}",
                picture => Apart(Sun(picture, sky), before) > near);
            var after = Taken(player, width, height);
            if (drag == EdgeDrags[2])
                Keep(after, "pipeline-corner", language, width, height);

            (x, y, var points) = Disc(after, sky);
            var at = $"after a drag through {string.Join(", ", path)}, the disc stands at ({x}, {y})";
            var edges = Sunlit(after, (0, 0, width, 1), step: 1).Count + Sunlit(after, (0, 0, 1, sky.Height), step: 1).Count
                + Sunlit(after, (width - 1, 0, 1, sky.Height), step: 1).Count;
            Assert.True(edges == 0, $"{at}, cut by the window's edge at {edges} points.");

            // Under the home button, or past the window's edge, the disc shows less of itself.
            Assert.True(points >= Whole * whole, $"{at} and shows {points} of its {whole} yellow points.");
        }

        // Dragged on the sky onto the lamp's head, the disc stands beside it, clear of the bulb; a drag that starts on the disc's
        // middle there picks it up as anywhere else, and leaves the lamp as it was.
        var bulb = Bulb(width, height);
        var (fromX, fromY) = (x, y);
        player.Trace((x, y), ((x + bulb.X) / 2, (y + bulb.Y) / 2), bulb);
        player.WaitUntilShown($"the sun's disc to come towards the lamp's head at {bulb}",
            picture => Apart(Sun(picture, sky), (fromX, fromY)) > near);
        var byTheLamp = Taken(player, width, height);
        Keep(byTheLamp, "pipeline-lamp", language, width, height);
        var disc = Sun(byTheLamp, sky);
        var (_, radius) = Shape(byTheLamp, disc, height / 8);
        var clear = ClearOfTheBulb(disc, radius, width, height);
        Assert.True(clear >= 0, $"Dragged to the lamp's head at {bulb}, the disc at {disc} lies {-clear:F0} pixels behind the bulb.");
        var lamp = player.Count(Says + (language == "zh" ? "灯" : "The lamp"));
        var away = (X: width / 2, Y: height * 15 / 100);
        player.Trace(disc, (disc.X + near, disc.Y - near / 2), away);
        player.WaitUntilShown($"the sun's disc, picked up by the lamp's head at {disc}, to come to {away}",
            picture => Apart(Sun(picture, sky), away) < near);
        Assert.Equal(lamp, player.Count(Says + (language == "zh" ? "灯" : "The lamp")));

        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Where the window shows the middle of the lamp's bulb, at (-2.7, 1.2, -0.4), to the camera at (0, 2.2, -6.5) that looks
    /// 16° down with a height of view of 45°.
    /// </summary>
    private static (int X, int Y) Bulb(int width, int height)
    {
        var pitch = 16 * Math.PI / 180;
        var (x, y, z) = (-2.7, 1.2 - 2.2, -0.4 + 6.5);
        var (depth, up) = (z * Math.Cos(pitch) - y * Math.Sin(pitch), y * Math.Cos(pitch) + z * Math.Sin(pitch));
        var spread = depth * Math.Tan(22.5 * Math.PI / 180);
        return ((int)(width / 2.0 * (1 + x / (spread * width / height))), (int)(height / 2.0 * (1 - up / spread)));
    }
}
