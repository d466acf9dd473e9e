namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The candy room's stick, in the real window, in each language and at three sizes: grown round with candy or bare, the
/// stick shows one width from under the candy to its foot, with no step along it. With ORVU_SCREENSHOTS set to a folder, a
/// picture of the grown candy on its stick is kept there.
/// </summary>
public sealed class PlayroomCandyTests
{
    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

    // The stick's colour, as the unlit stick shows it.
    private static readonly (byte, byte, byte) Stick = (232, 210, 168);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    [InlineData("en", 1920, 1080)]
    public void The_stick_is_one_width_all_along_under_a_grown_candy(string language, int width, int height)
    {
        using var visit = new PlayroomVisit(language, width, height);
        var spin = visit.Enter("candy")["spin"];
        var player = visit.Player;
        var bare = Widths(player.Settled(RestingTime, AtRest), width, height);
        Assert.True(bare.Count > height / 10, $"The bare stick shows along {bare.Count} rows only.");
        Assert.True(bare.Values.Distinct().Count() == 1, $"The bare stick is {Describe(bare)} wide.");

        var grown = language == "zh" ? "越来越大，越来越蓬松" : "It's getting bigger and fluffier";
        visit.TellsAfter(grown, () => player.Tap(spin.X, spin.Y));
        var picture = player.Settled(RestingTime, AtRest);
        PlayroomVisit.Keep(picture, $"playroom-candy-stick-{language}{(width == 1920 ? "-1080" : "")}");
        var widths = Widths(picture, width, height);
        Assert.True(widths.Values.Distinct().Count() == 1, $"Under the candy the stick is {Describe(widths)} wide.");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// How wide the stick is on each row of the window's lower part where it shows alone: the run of its colour through the
    /// window's middle column, from the lowest row of the candy's part down.
    /// </summary>
    private static Dictionary<int, int> Widths(WindowPicture picture, int width, int height)
    {
        var widths = new Dictionary<int, int>();
        var middle = width / 2;
        for (var y = height / 2; y < height; y++)
        {
            if (!picture.Shows(middle, y, Stick, tolerance: 12))
                continue;

            var (left, right) = (middle, middle);
            while (left > 0 && picture.Shows(left - 1, y, Stick, tolerance: 12))
                left--;

            while (right < width - 1 && picture.Shows(right + 1, y, Stick, tolerance: 12))
                right++;

            widths[y] = right - left + 1;
        }

        return widths;
    }

    private static string Describe(Dictionary<int, int> widths) =>
        string.Join(", ", widths.GroupBy(row => row.Value).Select(rows => $"{rows.Key} px on rows {rows.Min(row => row.Key)} to {rows.Max(row => row.Key)}"));
}
