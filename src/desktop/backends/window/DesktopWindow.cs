using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Orvu.Desktop;

/// <summary>The window or its OpenGL context could not be made.</summary>
public sealed class WindowException(string message) : Exception(message);

/// <summary>
/// The window that the engine draws in. It reports size, pause, focus and closing to the engine. Open it after the engine has
/// started, and dispose it after the engine has stopped.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    private const string OffscreenDriver = "offscreen";
    private const float BaseDpi = 96;

    private readonly bool _offscreen;
    private SDL_Window* _window;
    private SDL_GLContextState* _context;
    private GlDevice? _device;
    private bool _videoStarted;
    private bool _keepsAwake = true;

    /// <param name="offscreen">Draws into memory, which needs no display. Such a surface keeps its size.</param>
    /// <exception cref="WindowException">There is no display, or no OpenGL 4.3.</exception>
    public DesktopWindow(string title, int width, int height, bool offscreen = false)
    {
        _offscreen = offscreen;
        try
        {
            StartVideo();
            Open(title, width, height);
        }
        catch
        {
            Dispose();
            throw;
        }

        var device = new GlDevice(GL.GetApi(name => SDL_GL_GetProcAddress(name)));
        (Device.GraphicsName, Device.GraphicsVendor, Device.GraphicsVersion) = (device.Name, device.Vendor, device.Version);
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        Device.RefreshRate = mode is null ? 0 : mode->refresh_rate;
        ReportSize();
        Graphics.Attach(device);
        _device = device;
        device.MakeCurrent();
    }

    /// <summary>Raised for every event that is polled, for the back-ends that read input.</summary>
    public event Action<SDL_Event>? EventReceived;

    public SDL_Window* Handle => _window;

    /// <summary>Turns the window coordinates of an event into screen pixels from the bottom left.</summary>
    public Vector2 ToScreen(float x, float y)
    {
        var density = SDL_GetWindowPixelDensity(_window) * Screen.RenderScale;
        return new Vector2(x * density, Screen.Height - y * density);
    }

    /// <summary>Whether <see cref="Present"/> waits for the display.</summary>
    public void SetVerticalSync(bool enabled) => SDL_GL_SetSwapInterval(enabled ? 1 : 0);

    /// <summary>Handles the events that have arrived, waiting up to <paramref name="patience"/> for the first.</summary>
    public void PollEvents(TimeSpan patience = default)
    {
        SDL_Event received;
        for (bool any = SDL_WaitEventTimeout(&received, (int)patience.TotalMilliseconds); any; any = SDL_PollEvent(&received))
        {
            Report(received.Type);
            EventReceived.Raise(received);
        }

        if (_keepsAwake != Screen.KeepAwake)
        {
            _keepsAwake = Screen.KeepAwake;
            _ = _keepsAwake ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();
        }
    }

    public static void CopyToClipboard(string text) => SDL_SetClipboardText(text);

    public static void OpenUrl(string url) => SDL_OpenURL(url);

    /// <summary>Shows the frame that was drawn; its pixels cannot be read back afterwards.</summary>
    public void Present() => SDL_GL_SwapWindow(_window);

    public void Dispose()
    {
        if (_context is not null)
        {
            Graphics.Attach(null);
            _device?.Lose();
            _device = null;
            SDL_GL_DestroyContext(_context);
            _context = null;
        }

        if (_window is not null)
        {
            SDL_DestroyWindow(_window);
            _window = null;
        }

        if (_videoStarted)
        {
            _videoStarted = false;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
    }

    private void StartVideo()
    {
        // The player turns signals into an orderly quit itself, also when there is no window.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_ResetHint(SDL_HINT_VIDEO_DRIVER);
        if (_offscreen)
        {
            SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, OffscreenDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR")))
        {
            // Without that folder no compositor can be reached, and the Wayland library would say so on standard error.
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        }

        // Without a display, the library falls back to a driver that shows nothing.
        _videoStarted = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        var fellBack = SDL_GetCurrentVideoDriver() is OffscreenDriver or "dummy" && !_offscreen;
        if (!_videoStarted || fellBack)
        {
            throw new WindowException("There is no display to open a window on");
        }
    }

    private void Open(string title, int width, int height)
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_ALPHA_SIZE, 0);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);

        const SDL_WindowFlags flags =
            SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE
            | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        _window = SDL_CreateWindow(title, width, height, flags);
        _context = _window is null ? null : SDL_GL_CreateContext(_window);
        if (_context is null)
        {
            throw new WindowException($"No window with OpenGL 4.3 could be opened ({SDL_GetError()})");
        }
    }

    private void Report(SDL_EventType type)
    {
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
                Engine.RequestQuit();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                ReportSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Engine.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                Engine.SetPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED or SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Engine.SetFocus(type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                break;
        }
    }

    private void ReportSize()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(_window, &width, &height);
        Screen.Dpi = BaseDpi * Math.Max(SDL_GetWindowDisplayScale(_window), 1);
        if (width > 0 && height > 0 && new Vector2Int(width, height) != Screen.DisplaySize)
        {
            Screen.Resize(width, height);
        }
    }
}
