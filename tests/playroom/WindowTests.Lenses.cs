using Lumwick.Platform;
using Orvu.Desktop.Tests;
using Tarnel.Rendering;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Theory]
    [InlineData("en", "All fuzzy, like without glasses", "Whoosh! Off we go there", "The mirror is off: a plain floor")]
    [InlineData("zh", "模模糊糊的，像没戴眼镜", "嗖！往那里冲", "镜子关掉了，地板不亮了")]
    public void Each_lens_button_switches_its_effect_on_and_off_and_a_tap_whooshes_the_zoom_there_leaving_still_toys_sharp(
        string language, string fuzzy, string whoosh, string plainFloor)
    {
        Reopen(960, 540, language);
        Enter("scenes/lenses.scene.json");
        Assert.Empty(_window.Host.Failures);
        var sharp = RealWindow.Capture("lenses-sharp");
        var mirrored = Sharpness(sharp);

        Click("blur");
        Assert.Equal(fuzzy, Status);
        Frames(3);
        var blurred = RealWindow.Capture("lenses-blur");
        Assert.True(Sharpness(blurred) < mirrored / 2, $"{Sharpness(blurred)} blurred against {mirrored} sharp");

        // The buttons and the line above stay sharp over the blurred picture.
        var button = ScreenRect("zoom");
        var labelRow = (int)(button.y + button.height / 2);
        Assert.Equal(sharp.GetPixel((int)button.x + 6, labelRow), blurred.GetPixel((int)button.x + 6, labelRow));
        Click("blur");
        _window.RunUntil(() => Sharpness(RealWindow.Capture("lenses-sharp-again")) >= mirrored * 0.95f);

        // Switched on, the zoom shows nothing until a tap on the picture whooshes there; the whoosh fades as it arrives and
        // leaves the still toys as sharp as they were.
        Click("zoom");
        Frames(3);
        Assert.True(Sharpness(RealWindow.Capture("lenses-zoom-armed")) >= mirrored * 0.95f, "The zoom blurs the picture before any tap.");
        var zoom = Scenes.FindComponents<RadialBlurEffect>().Single();
        MouseTo(Screen.Width / 4, Screen.Height / 2);
        _window.Send("mousedown 1");
        _window.RunUntil(() => zoom.Enabled);
        Frames(1);
        var zoomed = RealWindow.Capture("lenses-zoom");
        Release();
        Assert.Equal(whoosh, Status);
        Assert.Equal(0.25f, zoom.blurCenter.x, 0.01f);
        Assert.True(Sharpness(zoomed) < mirrored * 0.8f, $"{Sharpness(zoomed)} zoomed against {mirrored} sharp");
        _window.RunUntil(() => !zoom.Enabled);

        // Switched off, the zoom takes the picture back where it was, and the still toys are as sharp as they were.
        Click("zoom");
        _window.RunUntil(() => Sharpness(RealWindow.Capture("lenses-zoom-back")) >= mirrored * 0.95f);

        // Without its mirror the floor shows one plain colour under the toys, where their reflections were.
        Click("mirror");
        Assert.Equal(plainFloor, Status);
        Frames(3);
        var plain = RealWindow.Capture("lenses-plain-floor");
        var under = Camera.Main!.WorldToScreenPoint(SceneNode.Find("Toys/Ball")!.Transform.position + new Vector3(0, -1.6f, 0));
        Assert.NotEqual(sharp.GetPixel(X(under), (int)under.y), plain.GetPixel(X(under), (int)under.y));
        Click("mirror");
        Frames(3);
        Assert.Equal(sharp.GetPixel(X(under), (int)under.y), RealWindow.Capture($"lenses-{language}").GetPixel(X(under), (int)under.y));
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>
    /// The camera sees more above and below on a 4:3 screen than on the 16:9 one the room was laid out for; on either, no toy and
    /// no toy's reflection in the shiny floor is cut by the bottom edge, along which only the floor shows.
    /// </summary>
    [Theory]
    [InlineData("en", 960, 720)]
    [InlineData("zh", 960, 720)]
    [InlineData("en", 960, 540)]
    [InlineData("zh", 960, 540)]
    public void No_toy_nor_its_reflection_is_cut_by_the_bottom_edge(string language, int width, int height)
    {
        Reopen(width, height, language);
        Enter("scenes/lenses.scene.json");

        // The floor shines once the ball's reflection shows under it.
        var under = Camera.Main!.WorldToScreenPoint(SceneNode.Find("Toys/Ball")!.Transform.position + new Vector3(0, -1.6f, 0));
        Texture2D? picture = null;
        _window.RunUntil(() => IsWarm((picture = RealWindow.Capture($"lenses-edge-{language}-{width}x{height}")).GetPixel(X(under), (int)under.y)));

        // The bottom edge shows the floor in one colour from corner to corner.
        var floor = picture!.GetPixel(0, 0);
        var cut = Enumerable.Range(0, picture.Width).Where(x => !Alike(picture.GetPixel(x, 0), floor)).ToArray();
        Assert.True(cut.Length == 0, $"Something other than the floor shows along the bottom edge at x = {string.Join(", ", cut)}.");
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>Whether a colour is one of the toys' warm ones, which the floor's blue and grey are not.</summary>
    private static bool IsWarm(Color colour) => colour.r > colour.b + 0.1f;

    private static bool Alike(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.05f;

    /// <summary>The share of neighbouring pixels across the middle band of the picture, where the toys stand, that differ sharply.</summary>
    private static float Sharpness(Texture2D picture)
    {
        var (edges, count) = (0, 0);
        for (var y = picture.Height / 3; y < picture.Height * 2 / 3; y += 3)
        {
            for (var x = 1; x < picture.Width; x++)
            {
                var (a, b) = (picture.GetPixel(x, y), picture.GetPixel(x - 1, y));
                edges += MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) > 0.12f ? 1 : 0;
                count++;
            }
        }

        return (float)edges / count;
    }
}
