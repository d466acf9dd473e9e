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

    public (int X, int Y) Show(double x, double y, double z)
    {
        var aspect = Width / (double)Height;
        var size = Math.Max(AuthoredSize, (SpanTo - SpanFrom) / 2 / aspect);
        var (upY, upZ) = (Math.Cos(Tilt), Math.Sin(Tilt));
        var raise = size - AuthoredSize;
        var reach = Math.Max(0, RoomWidth / 2 - size * aspect);
        var (cameraX, cameraY, cameraZ) = (Math.Clamp(CameraX, -reach, reach), CameraY + upY * raise, CameraZ + upZ * raise);
        var pixelsPerUnit = Height / (2 * size);
        var above = (y - cameraY) * upY + (z - cameraZ) * upZ;
        return ((int)Math.Round(Width / 2 + (x - cameraX) * pixelsPerUnit), (int)Math.Round(Height / 2 - above * pixelsPerUnit));
    }
}
