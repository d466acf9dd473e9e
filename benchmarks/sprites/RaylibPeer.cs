using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

/// <summary>
/// Draws the swarm with Raylib. It has a thread of its own, because a thread has one OpenGL context at a time. Like the app's
/// side, each frame ends by reading a pixel back before it is shown, so that the driver has finished drawing it.
/// </summary>
internal sealed partial class RaylibPeer : IDisposable
{
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    private readonly Barrier _turn = new(2);
    private readonly Swarm _swarm = new();
    private readonly Thread _thread;
    private readonly byte[] _pixel = new byte[4];
    private byte[]? _picture;
    private bool _stopping;
    private int _frames = 1;

    public RaylibPeer(byte[] png)
    {
        _thread = new Thread(() => Run(png));
        _thread.Start();
    }

    /// <summary>The frames drawn so far. Read between frames: each turn of the barrier fences the peer's thread.</summary>
    public int Frames => _swarm.Moves;

    /// <summary>The processor time that the peer's thread has spent on frames. Read between calls, as <see cref="Frames"/> is.</summary>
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

    /// <summary>Draws a frame and gives what it shows, rows of RGBA bytes from the bottom.</summary>
    public byte[] DrawPicture()
    {
        _picture = new byte[Swarm.Width * Swarm.Height * 4];
        DrawFrame();
        var picture = _picture;
        _picture = null;
        return picture;
    }

    public void Dispose()
    {
        _stopping = true;
        _turn.SignalAndWait();
        _thread.Join();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void ReadPixels(int x, int y, int width, int height, int format, int type, [Out] byte[] pixels);

    private void Run(byte[] png)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Swarm.Width, Swarm.Height, "Raylib");
        var texture = Raylib.LoadTextureFromImage(Raylib.LoadImageFromMemory(".png", png));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        for (_turn.SignalAndWait(); !_stopping; _turn.SignalAndWait())
        {
            var start = ThreadTime.Seconds;
            for (var frame = 0; frame < _frames; frame++)
                Draw(texture);

            ThreadSeconds += ThreadTime.Seconds - start;

            _turn.SignalAndWait();
        }

        Raylib.CloseWindow();
    }

    private void Draw(Texture2D texture)
    {
        _swarm.Move();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        for (var i = 0; i < Swarm.Count; i++)
        {
            var (position, tint) = (_swarm.Positions[i], _swarm.Colors[i]);
            var topLeft = new Vector2(position.x, Swarm.Height - Swarm.Side - position.y);
            Raylib.DrawTextureV(texture, topLeft, new Color(tint.r, tint.g, tint.b, tint.a));
        }

        Rlgl.DrawRenderBatchActive();
        if (_picture is { } picture)
            ReadPixels(0, 0, Swarm.Width, Swarm.Height, Rgba, UnsignedByte, picture);
        else
            ReadPixels(0, 0, 1, 1, Rgba, UnsignedByte, _pixel);

        Raylib.EndDrawing();
    }
}
