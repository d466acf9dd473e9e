/*
 * Gives painting tests a headless screen, the playroom's stamp, board, composite and bloom
 * shaders, and helpers to configure brushes and painters, build a board, draw a stroke and read a
 * pixel back. A derived test makes a board, strokes it in pixel coordinates and then steps the
 * host before it reads a layer. Disposal doubles as a final check that the host recorded no
 * failures.
 */
using Lumwick.Testing;
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Tarnel.Rendering.Tests;

/// <summary>A small real screen with a painting board on a raw image, its playroom shaders and an 8 x 8 square brush.</summary>
public abstract class BoardRig : IDisposable
{
    protected const int BoardWidth = 64;
    protected const int BoardHeight = 32;

    private readonly OffscreenHost _screen = new(64, 64);

    protected BoardRig()
    {
        StampMaterial = new Material(PlayroomShaders.Load("painting/Stamp"));
        BoardMaterial = new Material(PlayroomShaders.Load("painting/Board"));
        CompositeShader = PlayroomShaders.Load("painting/Composite");
        BloomShader = PlayroomShaders.Load("painting/Bloom");
        Brush = Solid(8, 8, Color.White);
    }

    protected HeadlessHost Host => _screen.Host;

    protected Material StampMaterial { get; }

    protected Material BoardMaterial { get; }

    protected Shader CompositeShader { get; }

    protected Shader BloomShader { get; }

    protected Texture2D Brush { get; }

    public void Dispose()
    {
        // The failures are taken while the host still exists and asserted last, so a failed
        // assertion cannot leave the screen undisposed.
        var failures = Host.Failures;
        _screen.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        Array.Fill(pixels, (Color32)color);
        texture.SetPixels(pixels);
        return texture;
    }

    protected PaintingBrushConfig BrushConfig(Texture2D? texture = null)
    {
        var image = texture ?? Brush;
        var config = new PaintingBrushConfig { Width = image.Width, Height = image.Height };
        // The single sub-brush spans the whole image, so the stamp size equals the texture size.
        config.Brushes.Add(new PaintingBrushConfig.SubBrush { texture = image, rect = new Rect(0, 0, image.Width, image.Height) });
        return config;
    }

    /// <summary>
    /// With no brushes given, the painter gets one configuration around the shared 8 x 8 brush.
    /// Painters share one stamp material unless a test replaces it.
    /// </summary>
    protected PainterConfig Painter(Color color, params PaintingBrushConfig[] brushes) => new()
    {
        BaseColor = color,
        Brushes = brushes.Length == 0 ? [BrushConfig()] : brushes,
        PaintMaterial = StampMaterial,
    };

    /// <summary>A board on a raw image, with layers made from the configs, and the effect that shows it when asked for.</summary>
    protected T AddBoard<T>(string name, params BoardConfig[] layers)
        where T : PaintingBoard
    {
        var node = new SceneNode(name);
        node.AddComponent<RawImage>();
        var board = node.AddComponent<T>();
        (board.Width, board.Height, board.BoardMaterial) = (BoardWidth, BoardHeight, BoardMaterial);
        // Size and material are set before the layers are made. With no layers given, the caller
        // can still change the seed, size or step and must then call ResetBoards itself.
        if (layers.Length > 0)
        {
            board.ResetBoards(layers);
        }

        return board;
    }

    protected static Color Read(Texture texture, int x, int y)
    {
        var pixels = Lumwick.Platform.Graphics.ReadPixels(texture);
        var color = pixels.GetPixel(x, y);
        // The read-back picture is a temporary owned here, so it is destroyed once the pixel is
        // copied out.
        pixels.DestroyNow();
        return color;
    }

    protected static void Stroke(PaintingBoard board, Vector2 from, Vector2 to)
    {
        board.StartPainting(from);
        board.Paint(to);
        board.EndPainting(to);
    }
}

/// <summary>A board whose screen is its pixels.</summary>
public sealed class PlainBoard : PaintingBoard
{
    /// <summary>
    /// Returns the position unchanged, so tests can write strokes directly in board pixels.
    /// </summary>
    public override Vector2 ScreenToPixel(Vector2 screenPosition) => screenPosition;
}
