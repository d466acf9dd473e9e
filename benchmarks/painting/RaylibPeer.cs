using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws the ring of stamps with Raylib: 1,000 rotated textured quads into one of two render textures in turn, then reads one
/// pixel back. It has a thread of its own, because a thread has one OpenGL context at a time.
/// </summary>
internal sealed partial class RaylibPeer : IDisposable
{
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private readonly Barrier _turn = new(2);
    private readonly Thread _thread;
    private readonly byte[] _pixel = new byte[4];
    private bool _stopping;
    private int _frames = 1;
    private bool _readAll;
    private int _painted;

    public RaylibPeer(byte[] png)
    {
        _thread = new Thread(() => Run(png));
        _thread.Start();
    }

    /// <summary>The processor time that the peer's thread has spent on frames. Read between calls: each turn fences the thread.</summary>
    public double ThreadSeconds { get; private set; }

    public void DrawFrame() => DrawFrames(1);

    /// <summary>
    /// Draws frames one after another on the peer's thread, which is handed the turn once for all of them: waking a waiting
    /// thread takes a while, the longer the busier the machine, and the app's side, which draws on its own thread, never
    /// waits for that.
    /// </summary>
    public void DrawFrames(int count)
    {
        _frames = count;
        _turn.SignalAndWait();
        _turn.SignalAndWait();
    }

    /// <summary>Draws one frame into a fresh target and counts the pixels that it reached.</summary>
    public int PaintedAfterOneFrame()
    {
        _readAll = true;
        DrawFrame();
        _readAll = false;
        return _painted;
    }

    public void Dispose()
    {
        _stopping = true;
        _turn.SignalAndWait();
        _thread.Join();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    private void Run(byte[] png)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Raylib");
        var texture = Raylib.LoadTextureFromImage(Raylib.LoadImageFromMemory(".png", png));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        RenderTexture2D[] targets = [Raylib.LoadRenderTexture(Ring.Side, Ring.Side), Raylib.LoadRenderTexture(Ring.Side, Ring.Side)];
        var frame = 0;
        for (_turn.SignalAndWait(); !_stopping; _turn.SignalAndWait())
        {
            var start = ThreadTime.Seconds;
            for (var left = _frames; left > 0; left--)
                Draw(texture, targets[frame++ % 2]);

            ThreadSeconds += ThreadTime.Seconds - start;

            _turn.SignalAndWait();
        }

        Raylib.CloseWindow();
    }

    private unsafe void Draw(Texture2D texture, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        if (_readAll)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
        }

        var source = new Rectangle(0, 0, Ring.BrushSide, Ring.BrushSide);
        var origin = new System.Numerics.Vector2(Ring.BrushSide / 2f, Ring.BrushSide / 2f);
        for (var layer = 0; layer < 2; layer++)
        {
            var tint = layer == 0 ? Color.Red : Color.Blue;
            for (var i = 0; i < Ring.StampsPerLayer; i++)
            {
                var turn = (float)i / Ring.StampsPerLayer;
                var at = Ring.At(turn);
                var place = new Rectangle(at.x, at.y, Ring.BrushSide, Ring.BrushSide);
                Raylib.DrawTexturePro(texture, source, place, origin, Ring.Heading(turn), tint);
            }
        }

        Rlgl.DrawRenderBatchActive();
        if (_readAll)
        {
            var pixels = new byte[Ring.Side * Ring.Side * 4];
            fixed (byte* at = pixels)
            {
                ReadPixels(0, 0, Ring.Side, Ring.Side, GlRgba, GlUnsignedByte, at);
            }

            _painted = 0;
            for (var i = 3; i < pixels.Length; i += 4)
            {
                _painted += pixels[i] > 127 ? 1 : 0;
            }
        }
        else
        {
            fixed (byte* at = _pixel)
            {
                ReadPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, at);
            }
        }

        Raylib.EndTextureMode();
    }
}
