using Lumwick.Platform;
using Lumwick.Platform.UI;
using Orvu.Desktop.Tests;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    /// <summary>The sheet keeps each stroke in its pot's colour, and the words praise each line in its colour and count none.</summary>
    [Theory]
    [InlineData("en", "What a lovely red line!", "Now painting in blue", "What a lovely blue line!")]
    [InlineData("zh", "好漂亮的红色线条！", "现在用蓝色画", "好漂亮的蓝色线条！")]
    public void A_stroke_on_the_sheet_paints_in_the_chosen_colour_and_a_new_sheet_is_blank_again(
        string language, string redLine, string blueChosen, string blueLine)
    {
        Reopen(960, 540, language);
        Enter("scenes/paint.scene.json");
        Assert.Empty(_window.Host.Failures);
        var sheet = ScreenRect("paper");
        var row = (int)(sheet.y + sheet.height * 0.6f);
        var (from, to) = ((int)(sheet.x + sheet.width * 0.2f), (int)(sheet.x + sheet.width * 0.8f));
        var blank = RealWindow.Capture("paint-blank");
        Assert.True(IsPaper(blank.GetPixel((from + to) / 2, row)));

        Stroke((from, Screen.Height - row), (to, Screen.Height - row));
        Assert.Equal(redLine, Status);
        var red = RealWindow.Capture($"paint-red-{language}");
        Assert.All(Along(red, from + 10, to - 10, row), pixel => Assert.True(pixel.r > 0.8f && pixel.g < 0.5f && pixel.b < 0.5f, $"{pixel}"));

        // Another pot gives the next stroke its colour and leaves the first as it was.
        Click("blue");
        Assert.Equal(blueChosen, Status);
        var lower = (int)(sheet.y + sheet.height * 0.3f);
        Stroke(((from + to) / 2, Screen.Height - lower), ((from + to) / 2 + 60, Screen.Height - lower - 60));
        Assert.Equal(blueLine, Status);
        var both = RealWindow.Capture($"paint-{language}");
        Assert.Contains(Along(both, (from + to) / 2, (from + to) / 2 + 60, lower + 30), pixel => pixel.b > 0.8f && pixel.r < 0.5f);
        Assert.Equal(red.GetPixel(from + 20, row), both.GetPixel(from + 20, row));

        // A third line, in the same colour, is not counted either.
        Stroke(((from + to) / 2 + 80, Screen.Height - lower), ((from + to) / 2 + 140, Screen.Height - lower - 60));
        Assert.Equal(blueLine, Status);

        Click("fresh");
        Frames(3);
        var fresh = RealWindow.Capture("paint-fresh");
        Assert.All(Along(fresh, from, to, row), pixel => Assert.True(IsPaper(pixel), $"{pixel}"));
        Assert.Empty(_window.Host.Failures);
    }

    private static bool IsPaper(Color pixel) => pixel.r > 0.9f && pixel.g > 0.9f && pixel.b > 0.9f;

    private static IEnumerable<Color> Along(Texture2D picture, int fromX, int toX, int y)
    {
        for (var x = fromX; x <= toX; x += 4)
            yield return picture.GetPixel(x, y);
    }

    /// <summary>A registered interface element's rectangle in screen pixels, from the lower left.</summary>
    private static Rect ScreenRect(string id)
    {
        var rect = (RectTransform)TPKMObjectRegistry.GetByID(id)!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Rect(corners[0].x, corners[0].y, corners[2].x - corners[0].x, corners[2].y - corners[0].y);
    }

    /// <summary>Presses at a point of the window, moves to another in steps that the engine sees frame by frame, and lets go.</summary>
    private void Stroke((int X, int Y) from, (int X, int Y) to, int steps = 8)
    {
        MouseTo(from.X, from.Y);
        Press();
        for (var step = 1; step <= steps; step++)
            MouseTo(from.X + (to.X - from.X) * step / steps, from.Y + (to.Y - from.Y) * step / steps);

        Release();
        Frames(3);
    }
}
