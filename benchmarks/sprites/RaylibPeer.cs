using System.Numerics;
using Raylib_cs;

/// <summary>Draws the swarm with Raylib. It has a thread of its own, because a thread has one OpenGL context at a time.</summary>
internal sealed class RaylibPeer : IDisposable
{
    private readonly Barrier _turn = new(2);
    private readonly Swarm _swarm = new();
    private readonly Thread _thread;
    private bool _stopping;

    public RaylibPeer(byte[] png)
    {
        _thread = new Thread(() => Run(png));
        _thread.Start();
    }

    public void DrawFrame()
    {
        _turn.SignalAndWait();
        _turn.SignalAndWait();
    }

    public void Dispose()
    {
        _stopping = true;
        _turn.SignalAndWait();
        _thread.Join();
    }

    private void Run(byte[] png)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Swarm.Width, Swarm.Height, "Raylib");
        var texture = Raylib.LoadTextureFromImage(Raylib.LoadImageFromMemory(".png", png));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        for (_turn.SignalAndWait(); !_stopping; _turn.SignalAndWait())
        {
            Draw(texture);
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

        Raylib.EndDrawing();
    }
}
