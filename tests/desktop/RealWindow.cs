using System.Diagnostics;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using SDL;

namespace Orvu.Desktop.Tests;

/// <summary>A window with the focus, to which a test sends input through the X server.</summary>
internal sealed class RealWindow : IDisposable
{
    private readonly DesktopWindow _window;
    private readonly SdlInput _input;
    private readonly long _windowId;

    public unsafe RealWindow(string title, int width = 640, int height = 360)
    {
        _window = new DesktopWindow(title, width, height);
        _input = new SdlInput(_window);
        _windowId = SDL3.SDL_GetNumberProperty(
            SDL3.SDL_GetWindowProperties(_window.Handle), SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        Send("windowraise @ windowfocus --sync @");
    }

    public HeadlessHost Host { get; } = new();

    /// <summary>Runs xdotool, with the window's id in place of each "@".</summary>
    public void Send(string commands)
    {
        using var xdotool = OwnedProcess.Start(new ProcessStartInfo("xdotool", commands.Replace("@", $"{_windowId}")));
        RunUntil(() => xdotool.HasExited);
        Assert.Equal(0, xdotool.ExitCode);
    }

    /// <summary>
    /// Moves the mouse to a point of the window, counted from its top left, and runs frames until the engine has seen it there:
    /// the X server delivers input when it gets to it, which on a busy machine can be many frames after xdotool has sent it.
    /// </summary>
    public void MouseTo(int x, int y)
    {
        Send($"mousemove --window @ {x} {y}");
        var seen = new Vector2(x, Screen.Height - y);
        RunUntil(() => Vector2.Distance(Input.MousePosition, seen) < 1.5f);
    }

    /// <summary>Presses the left button, or lets go of it, and runs frames until the engine has seen it so.</summary>
    public void Button(bool held)
    {
        Send(held ? "mousedown 1" : "mouseup 1");
        RunUntil(() => Input.IsHeld(MouseButton.Left) == held);
    }

    public void RunUntil(Func<bool> condition) => Host.RunUntil(() =>
    {
        _window.PollEvents();
        return condition();
    });

    /// <summary>Reads back what the window shows, and keeps it as NAME.png in the tests' pictures folder.</summary>
    public static Texture2D Capture(string name)
    {
        var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        var folder = Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), picture.EncodePng());
        return picture;
    }

    public void Dispose()
    {
        Host.Dispose();
        _input.Dispose();
        _window.Dispose();
    }
}
