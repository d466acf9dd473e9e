using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A small screen that really draws, with the built-in resources and a white camera behind the overlays.</summary>
public abstract class MaskTest : IDisposable
{
    protected const int Width = 160;
    protected const int Height = 90;

    protected static readonly Color Backdrop = Color.White;

    private readonly OffscreenHost _screen = new(Width, Height);

    protected MaskTest()
    {
        TestServices.UseBuiltInContent();
        var camera = new SceneNode("Camera") { Tag = Camera.MainTag }.AddComponent<Camera>();
        (camera.BackgroundColor, camera.Clear) = (Backdrop, CameraClear.Color);
    }

    protected HeadlessHost Host => _screen.Host;

    protected List<string> Calls { get; } = [];

    public void Dispose()
    {
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(Host.Failures);
    }

    protected Action Note(string name) => () => Calls.Add(name);

    protected void AssertCalls(string expected)
    {
        Assert.Equal(expected, string.Join(' ', Calls));
        Calls.Clear();
    }

    /// <summary>Steps a frame, reads the screen back and keeps it as a picture in the test's output folder.</summary>
    protected Texture2D Capture(string name)
    {
        var picture = _screen.Capture();
        var folder = Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"{GetType().Name}-{name}.png"), picture.EncodePng());
        return picture;
    }

    /// <summary>The share of the screen's pixels that show the colour.</summary>
    protected static float Share(Texture2D picture, Color color, float tolerance = 0.05f)
    {
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var pixel = picture.GetPixel(x, y);
                if (MathF.Max((pixel - color).MaxComponent, (color - pixel).MaxComponent) <= tolerance)
                    count++;
            }
        }

        return count / (float)(Width * Height);
    }
}
