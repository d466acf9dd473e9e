using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Which limits of the safe area a container keeps to.</summary>
public enum FitMode
{
    All,

    /// <summary>Only the left and the right limit.</summary>
    Width,

    /// <summary>Only the bottom and the top limit.</summary>
    Height,
}

/// <summary>The part of the screen that an interface may use.</summary>
public static class SafeAreaUtility
{
    private const float SmallestCredibleSide = 100;
    private const float WidestPlainAspect = 2;

    private static readonly Vector2 ReferenceScreen = new(1366, 768);

    internal static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>In pixels: what the device reports, or the default margin when it reports no cut-out.</summary>
    public static Rect GetSafeArea(float distanceToEdge, bool isDefaultMode = false)
    {
        var reported = Screen.SafeArea;
        var isCredible = Math.Min(reported.width, reported.height) >= SmallestCredibleSide;
        var hasCutOut = ((int)reported.width, (int)reported.height) != (Screen.Width, Screen.Height);
        return isCredible && hasCutOut ? reported : GetSafeAreaCustom(distanceToEdge);
    }

    /// <summary>The whole screen; an upright or very wide one loses a margin at its left and its right edge.</summary>
    public static Rect GetSafeAreaCustom(float distanceToEdge)
    {
        var screen = ScreenSize;
        var margin = distanceToEdge * (screen.x / screen.y) switch
        {
            < 1 => screen.x / ReferenceScreen.x,
            > WidestPlainAspect => screen.y / ReferenceScreen.y,
            _ => 0,
        };
        return new(margin, 0, screen.x - 2 * margin, screen.y);
    }

    /// <summary>The pixels that one unit of the canvas covers.</summary>
    public static float CalculateSale(CanvasScaler canvasScaler) => canvasScaler.ScaleFor(ScreenSize);

    /// <summary>Turns pixels into units of the canvas.</summary>
    public static Rect ScaleSafeArea(Rect safeArea, CanvasScaler canvasScaler)
    {
        var scale = CalculateSale(canvasScaler);
        return new(safeArea.position / scale, safeArea.size / scale);
    }

    /// <summary>Widens the area to the whole screen along an axis that the mode does not limit.</summary>
    internal static Rect Apply(this FitMode mode, Rect area, Vector2 screen) => mode switch
    {
        FitMode.Width => new(area.x, 0, area.width, screen.y),
        FitMode.Height => new(0, area.y, screen.x, area.height),
        _ => area,
    };
}
