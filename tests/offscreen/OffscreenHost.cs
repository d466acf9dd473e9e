using Orvu.Desktop;

namespace Orvu.Testing;

/// <summary>A headless host that really draws, into memory, so that a test can look at pixels. It needs no display.</summary>
public sealed class OffscreenHost : IDisposable
{
    private const int MaxWidth = 1920;
    private const int MaxHeight = 1280;

    private readonly DesktopWindow _window;

    /// <summary>The size can be changed later with <see cref="Screen.Resize"/>, up to 1920x1280.</summary>
    public OffscreenHost(int width = 64, int height = 64, string? dataFolder = null)
    {
        Host = new HeadlessHost(dataFolder);
        try
        {
            _window = new DesktopWindow("Test", Math.Max(width, MaxWidth), Math.Max(height, MaxHeight), offscreen: true);
        }
        catch
        {
            Host.Dispose();
            throw;
        }

        Screen.Resize(width, height);
    }

    /// <summary>Steps the frames and keeps the log.</summary>
    public HeadlessHost Host { get; }

    /// <summary>Steps one frame and gives what the screen then shows.</summary>
    public Texture2D Capture()
    {
        Host.Step();
        return Graphics.ReadPixels(RenderTargetId.CameraTarget);
    }

    public void Dispose()
    {
        Host.Dispose();
        _window.Dispose();
    }
}
