namespace Lumwick.Platform;

/// <summary>The area that the application draws in, in pixels from the bottom left.</summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;
    private const float DefaultDpi = 96;

    static Screen() => Engine.Stopped += () =>
    {
        (Width, Height, Dpi, KeepAwake) = (DefaultWidth, DefaultHeight, DefaultDpi, false);
        SafeArea = new(0, 0, Width, Height);
    };

    public static event Action? Resized;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>The part that no notch or rounded corner covers.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    public static float Dpi { get; set; } = DefaultDpi;

    public static bool IsPortrait => Height > Width;

    /// <summary>Asks the host not to let the display sleep.</summary>
    public static bool KeepAwake { get; set; }

    /// <summary>The host's report of a new size.</summary>
    public static void Resize(int width, int height, Rect? safeArea = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        (Width, Height, SafeArea) = (width, height, safeArea ?? new(0, 0, width, height));
        Resized.Raise();
    }
}
