namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Light and Shadow's sun in the corners of the sky, in English and in Chinese, at 16:9 and at 4:3: dragged on the sky into
/// each corner, its disc shows round, not as a slanted oval, and stays clear of the lamp's head. With ORVU_SCREENSHOTS set
/// to a folder, a picture of the stage with the disc in the lower left corner, by the lamp, is kept there.
/// </summary>
public sealed partial class LightAndShadowTests
{
    // How far the disc's bright part may be from round: the ratio of its narrowest to its widest spread. Seen slanted, as the
    // camera that looks down sees an upright disc, it comes out at 0.92 or less in the corners.
    private const double Round = 0.935;

    // The drags, in pixels of a 1600 x 900 window, from the empty sky into the upper left, upper right, lower right and lower
    // left corners of the sky, the lower ones just above the hills.
    private static readonly (string Corner, (int X, int Y)[] Path)[] CornerDrags =
    [
        ("upper left", [(560, 150), (300, 100), (30, 18)]),
        ("upper right", [(800, 150), (1590, 10)]),
        ("lower right", [(700, 150), (1590, 380)]),
        ("lower left", [(700, 150), (10, 380)]),
    ];

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_sun_s_disc_stays_round_in_every_corner_and_clear_of_the_lamp_s_head(string language, int width, int height)
    {
        using var player = OnTheStage(language, width, height);
        var sky = (Left: 0, Top: 0, Width: width, Height: height * 48 / 100);
        var near = width / 30;
        var at = Sun(Taken(player, width, height), sky);
        var faults = new List<string>();
        foreach (var (corner, drag) in CornerDrags)
        {
            var path = drag.Select(point => (point.X * width / 1600, point.Y * height / 900)).ToArray();
            var before = at;
            player.Trace(path);
            player.WaitUntilShown($"the sun's disc to move on a drag into the {corner} corner",
                picture => Apart(Sun(picture, sky), before) > near);
            var after = Taken(player, width, height);
            if (corner == "lower left")
                Keep(after, "pipeline-lower-left", language, width, height);
            at = Sun(after, sky);
            var (roundness, radius) = Shape(after, at, height / 8);
            var clear = ClearOfTheBulb(at, radius, width, height);
            if (roundness < Round)
                faults.Add($"In the {corner} corner, at {at}, the disc is {roundness:F3} as narrow as it is wide.");

            if (clear < 0)
                faults.Add($"In the {corner} corner, at {at}, the disc lies {-clear:F0} pixels behind the lamp's bulb.");
        }

        Assert.True(faults.Count == 0, string.Join(" ", faults));
        player.Kill();
        player.WaitForExit();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// The bright part of the disc about a place, without the fainter glow about it that the window's edge can cut: how far it
    /// is from round, as the ratio of its spread across its narrowest way to that across its widest, and its radius. The disc's
    /// own colours, brighter towards its upper left, keep that part a little from round wherever the disc stands; a slanted
    /// oval is further from round still.
    /// </summary>
    private static (double Roundness, double Radius) Shape(WindowPicture picture, (int X, int Y) middle, int reach)
    {
        // The lamp's head, with its glow, can be as bright and as yellow: it is left out.
        var bulb = Bulb(picture.Width, picture.Height);
        var glow = 0.25 * Unit(picture.Height) + 2;
        var points = new List<(double X, double Y, int Brightness)>();
        for (var y = Math.Max(0, middle.Y - reach); y < Math.Min(picture.Height, middle.Y + reach); y++)
        {
            for (var x = Math.Max(0, middle.X - reach); x < Math.Min(picture.Width, middle.X + reach); x++)
            {
                var colour = picture[x, y];
                if (IsSunny(colour) && Apart((x, y), bulb) > glow)
                    points.Add((x, y, Math.Max(colour.R, Math.Max(colour.G, colour.B))));
            }
        }

        var brightest = points.Max(point => point.Brightness);
        points.RemoveAll(point => point.Brightness < brightest * 3 / 4);
        var (meanX, meanY) = (points.Average(point => point.X), points.Average(point => point.Y));
        var xx = points.Average(point => (point.X - meanX) * (point.X - meanX));
        var yy = points.Average(point => (point.Y - meanY) * (point.Y - meanY));
        var xy = points.Average(point => (point.X - meanX) * (point.Y - meanY));
        var (half, spread) = ((xx + yy) / 2, Math.Sqrt((xx - yy) * (xx - yy) / 4 + xy * xy));
        return (Math.Sqrt((half - spread) / (half + spread)), Math.Sqrt(points.Count / Math.PI));
    }

    /// <summary>How far apart the disc's middle and the lamp's bulb show, less what the bulb and the disc reach.</summary>
    private static double ClearOfTheBulb((int X, int Y) disc, double radius, int width, int height)
    {
        // The bulb is 0.3 across.
        return Apart(disc, Bulb(width, height)) - radius - 0.15 * Unit(height);
    }

    /// <summary>How many pixels a unit of the stage shows across where the lamp's head stands, about 6.1 from the camera.</summary>
    private static double Unit(int height) => height / (2 * 6.1 * Math.Tan(22.5 * Math.PI / 180));
}
