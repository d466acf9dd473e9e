namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Where the kitchen's camera shows a point of the room in a window of a size. As the scene has it, the camera shows the span
/// from the basket to the end of the table whole; in a window too narrow for that it sees more, upwards, so that the floor
/// stays at the bottom; it never looks past either end of the room.
/// </summary>
internal readonly record struct KitchenView(int Width, int Height)
{
    private const double AuthoredSize = 5.22;
    private const double CameraX = -2.6;
    private const double CameraY = 7.2;
    private const double CameraZ = -16;
    private const double SpanFrom = -14.3;
    private const double SpanTo = 9.1;
    private const double RoomWidth = 28.8;

    private static readonly double Tilt = 14.04 * Math.PI / 180;

    /// <summary>The kitchen of a 1280 x 720 window, in which the places of a child's play are given.</summary>
    public static KitchenView Wide => new(1280, 720);

    private double Size => Math.Max(AuthoredSize, (SpanTo - SpanFrom) / 2 / (Width / (double)Height));

    private double Raise => Size - AuthoredSize;

    private double Camera => Math.Clamp(CameraX, -Reach, Reach);

    private double Reach => Math.Max(0, RoomWidth / 2 - Size * Width / Height);

    /// <summary>Pixels of this window for each pixel of a 1280 x 720 one.</summary>
    public double Scale => PixelsPerUnit / Wide.PixelsPerUnit;

    private double PixelsPerUnit => Height / (2 * Size);

    public (int X, int Y) Show(double x, double y, double z)
    {
        var (upY, upZ) = (Math.Cos(Tilt), Math.Sin(Tilt));
        var (cameraY, cameraZ) = (CameraY + upY * Raise, CameraZ + upZ * Raise);
        return Place(x, (y - cameraY) * upY + (z - cameraZ) * upZ);
    }

    /// <summary>Where this window shows the thing that a 1280 x 720 window shows at that point.</summary>
    public (int X, int Y) ShowAsWide((int X, int Y) wide)
    {
        var across = Wide.Camera + (wide.X - Wide.Width / 2.0) / Wide.PixelsPerUnit;
        var above = (Wide.Height / 2.0 - wide.Y) / Wide.PixelsPerUnit + Wide.Raise - Raise;
        return Place(across, above);
    }

    /// <summary>Where the window shows a point that far across the room and that far above the middle of its view, in units.</summary>
    private (int X, int Y) Place(double across, double above) =>
        ((int)Math.Round(Width / 2.0 + (across - Camera) * PixelsPerUnit), (int)Math.Round(Height / 2.0 - above * PixelsPerUnit));
}
