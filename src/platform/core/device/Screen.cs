using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>The area that the application draws in, in pixels from the bottom left.</summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;
    private const float DefaultDpi = 96;

    private static Rect _displaySafeArea = new(0, 0, DefaultWidth, DefaultHeight);
    private static float _renderScale = 1;

    static Screen() => Engine.Stopped += () =>
    {
        (Width, Height, Dpi, KeepAwake, _renderScale) = (DefaultWidth, DefaultHeight, DefaultDpi, false, 1);
        DisplaySize = new(Width, Height);
        SafeArea = _displaySafeArea = new(0, 0, Width, Height);
    };

    public static event Action? Resized;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The pixels that the host shows the screen on.</summary>
    public static Vector2Int DisplaySize { get; private set; } = new(DefaultWidth, DefaultHeight);

    /// <summary>
    /// Below 1, the screen has fewer pixels than the display and is stretched over it. More than 1 counts as 1.
    /// </summary>
    public static float RenderScale
    {
        get => _renderScale;
        set
        {
            if (!(value > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The render scale must be above zero.");

            if (_renderScale == Math.Min(value, 1))
                return;

            _renderScale = Math.Min(value, 1);
            ApplySize();
        }
    }

    /// <summary>The part that no notch or rounded corner covers.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static float Dpi { get; set; } = DefaultDpi;

    public static bool IsPortrait => Height > Width;

    /// <summary>Asks the host not to let the display sleep.</summary>
    public static bool KeepAwake { get; set; }

    /// <summary>The host's report of a new size of the display.</summary>
    public static void Resize(int width, int height, Rect? safeArea = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        (DisplaySize, _displaySafeArea) = (new(width, height), safeArea ?? new(0, 0, width, height));
        ApplySize();
    }

    internal static int ListenerCount => Resized.Count();

    internal static void ReleaseListeners(AssemblyLoadContext code) => Resized = Resized.Without(code);

    private static void ApplySize()
    {
        var size = Vector2Int.Max(Vector2Int.FloorToInt((Vector2)DisplaySize * _renderScale), Vector2Int.One);
        var shrinking = (Vector2)size / DisplaySize;
        (Width, Height) = (size.x, size.y);
        SafeArea = new(_displaySafeArea.position * shrinking, _displaySafeArea.size * shrinking);
        Resized.Raise();
    }
}
