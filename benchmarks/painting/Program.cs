using Lumwick.Orvu.Kits;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Desktop;
using Tarnel.Rendering;

// Every action ends by reading one pixel back, so that the driver has finished the work; the board side and the peer alternate
// between two targets.
using var host = new HeadlessHost();
using var window = new DesktopWindow("Painting", 64, 64, offscreen: true);
window.SetVerticalSync(false);

var brush = Ring.Brush();
var boards = new[] { Ring.AddBoard("a", brush), Ring.AddBoard("b", brush) };
var turn = 0;
const int FramesPerCall = 8;
host.Step();

using (var peer = new RaylibPeer(brush.EncodePng()))
{
    var (ours, theirs) = (Ring.Painted(Graphics.ReadPixels(PaintBoard(boards[0]))), peer.PaintedAfterOneFrame());
    if (System.Math.Abs(ours - theirs) > 0.05 * theirs)
    {
        throw new InvalidOperationException($"The board paints {ours} pixels of the ring and the peer {theirs}.");
    }

    // Wall time of a run of frames of each side in alternating rounds, both ending each frame in a one-pixel read-back. It
    // moves with the machine's load, and cannot be taken so that it does not while it times what a painter waits for: a frame
    // is the drawing thread's work (the board's stroke, stamps and command list; the peer's calls to its own batch) and then
    // the software rasteriser's worker threads, which draw the same stamps for both sides. The board's drawing thread spends
    // 1.1 to 1.5 times the processor time of the peer's (board-thread-vs-raylib), the workers about the same on both. Idle,
    // the workers finish alongside and the drawing threads decide more of the frame (1.28 and 1.32); busy, the workers' share
    // of both frames grows and the figure falls towards 1 (1.11 to 1.20 with a build beside it, 1.01 to 1.30 at loads of 73
    // to 165). A frame waits on the workers, so on a busy machine the figure swings: it takes the median of more rounds. The
    // peer paints on a thread of its own, which each call wakes and waits for, the longer the busier the machine: a call of
    // either side is a run of frames, so that the peer pays for that once a run.
    const int Rounds = 61;
    Figure.Ratio("board-vs-raylib", PaintFrames, () => peer.DrawFrames(FramesPerCall), rounds: Rounds, limit: Limit.AtMost(
        1.5, because: "the drawing thread's share of a frame, where the board spends more than the peer, grows as the machine idles"));
    DrawingThreads.Ratio("board-thread-vs-raylib", PaintFrames, () => peer.DrawFrames(FramesPerCall), () => peer.ThreadSeconds, Rounds);
    Figure.Allocation("board-stroke-alloc", () => PaintBoard(boards[0]), limit: Limit.AtMost(0));
}

var cover = NoAlphaCoverPaintManager.Instance;
var progress = Cover.Prepare(cover);
if (Cover.Share(Graphics.ReadPixels(progress)) is var share && (share <= 0 || System.Math.Abs(share - cover.GetProgress(0.5f)) > 1e-6))
{
    throw new InvalidOperationException($"The painter reads {cover.GetProgress(0.5f)} of the progress painted and the read-back {share}.");
}

Figure.Ratio("cover-progress-vs-readback", () => cover.GetProgress(0.5f), () => Graphics.ReadPixels(progress).DestroyNow(),
    limit: Limit.AtMost(1.5));
cover.Destroy();
return Figure.ExitCode(host.Failures.Count);

RenderTexture PaintBoard(PaintingBoard board)
{
    Ring.Stroke(board);
    host.Step();
    return board.GetStable(1);
}

void PaintFrames()
{
    for (var frame = 0; frame < FramesPerCall; frame++)
        ReadOnePixel(PaintBoard(boards[turn++ % 2]));
}

static void ReadOnePixel(RenderTexture target) => Graphics.ReadPixels(target, new RectInt(0, 0, 1, 1)).DestroyNow();

/// <summary>
/// A frame of painting: a stroke once round a circle, stamped every pixel by both layers of a board, 1,000 stamps of a 16-pixel
/// brush turned along the stroke.
/// </summary>
internal static class Ring
{
    public const int Side = 256;
    public const int StampsPerLayer = 500;
    public const float Radius = StampsPerLayer / (2 * MathF.PI);
    public const int BrushSide = 16;
    private const int Segments = 50;

    private static readonly Vector2 Centre = new(Side / 2f, Side / 2f);

    public static Vector2 At(float turn) => Centre + Radius * new Vector2(MathF.Cos(2 * MathF.PI * turn), MathF.Sin(2 * MathF.PI * turn));

    /// <summary>The stroke's direction at a point of the circle, in degrees, as the board turns its stamps.</summary>
    public static float Heading(float turn) => 360 * turn + 90;

    public static Texture2D Brush()
    {
        var texture = new Texture2D(BrushSide, BrushSide) { Name = "brush" };
        var pixels = texture.EditPixels<Color32>();
        for (var y = 0; y < BrushSide; y++)
        {
            for (var x = 0; x < BrushSide; x++)
            {
                // A bar across the stroke, so that turning it matters.
                pixels[y * BrushSide + x] = x is >= 6 and < 10 ? new Color32(255, 255, 255, 255) : default;
            }
        }

        return texture;
    }

    public static PaintingBoard AddBoard(string name, Texture2D brush)
    {
        var node = new SceneNode(name);
        node.AddComponent<RawImage>();
        var board = node.AddComponent<PlainBoard>();
        (board.Width, board.Height) = (Side, Side);
        board.BoardMaterial = new Material(PlayroomShaders.Load("painting/Board"));
        var stamp = new Material(PlayroomShaders.Load("painting/Stamp"));
        board.ResetBoards([Layer(brush, stamp, Color.Red), Layer(brush, stamp, Color.Blue)]);
        return board;
    }

    public static void Stroke(PaintingBoard board)
    {
        board.StartPainting(At(0));
        for (var i = 1; i <= Segments; i++)
        {
            board.Paint(At((float)i / Segments));
        }

        board.EndPainting(At(1));
    }

    /// <summary>The pixels of a picture, read back, that a stamp has reached.</summary>
    public static int Painted(Texture2D picture)
    {
        var count = 0;
        foreach (var pixel in picture.EditPixels<Color32>())
        {
            count += pixel.a > 127 ? 1 : 0;
        }

        picture.DestroyNow();
        return count;
    }

    private static BoardConfig Layer(Texture2D brush, Material stamp, Color color)
    {
        var brushes = new PaintingBrushConfig { Width = BrushSide, Height = BrushSide };
        brushes.Brushes.Add(new PaintingBrushConfig.SubBrush { texture = brush, rect = new Rect(0, 0, BrushSide, BrushSide) });
        // Stamps one pixel apart: the spacing is the brush width plus the step offset.
        var painter = new PainterConfig { BaseColor = color, Brushes = [brushes], PaintMaterial = stamp, StepOffset = 1 - BrushSide };
        return new BoardConfig { Painters = [painter] };
    }
}

/// <summary>A board whose screen is its pixels.</summary>
internal sealed class PlainBoard : PaintingBoard
{
    public override Vector2 ScreenToPixel(Vector2 screenPosition) => screenPosition;
}

/// <summary>A 512 x 512 progress texture, half of it painted, seen by a camera through a unit quad.</summary>
internal static class Cover
{
    public const int Size = 512;

    public static RenderTexture Prepare(CoverPaintBase painter)
    {
        var eye = new SceneNode("Eye");
        eye.Transform.position = new Vector3(0, 0, -2);
        var camera = eye.AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize) = (true, 0.5f);
        foreach (var shader in (string[])["Painting", "TextureBrushNoAlpha"])
        {
            PlayroomShaders.Load("painting/" + shader);
        }

        var white = new Texture2D(64, 64);
        white.EditPixels<Color32>().Fill(new Color32(255, 255, 255, 255));
        painter.Init("Canvas", white, white, white, 0.25f, camera, Size);
        for (var v = 0.1f; v < 1; v += 0.2f)
        {
            painter.PaintingByUV(new Vector2(0.25f, v), recordProgress: true, lerp: false);
        }

        return painter.GetProgressTexture()!;
    }

    /// <summary>The share of one pixel in every 10 x 10 of a read-back whose red is above a half, as the painter counts.</summary>
    public static float Share(Texture2D picture)
    {
        var (painted, samples) = (0, 0);
        for (var x = 0; x < picture.Width; x += 10)
        {
            for (var y = 0; y < picture.Height; y += 10)
            {
                painted += picture.GetPixel(x, y).r > 0.5f ? 1 : 0;
                samples++;
            }
        }

        picture.DestroyNow();
        return (float)painted / samples;
    }
}
