using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>
/// A wheel whose hand stays under the finger that turns it, either way round and as often as it goes, and stops where it is
/// let go. It tells, after every move, the degrees turned since it was taken, clockwise positive.
/// </summary>
public sealed class Wheel : OneFinger
{
    // Nearer the middle than this, in pixels, the finger's angle says nothing of the way it went.
    private const float Dead = 4;

    private float _angle;
    private float _turned;

    public Action<float>? Turned { get; set; }

    protected override void Pressed(PointerEventData finger)
    {
        _turned = 0;
        _angle = AngleOf(finger.Position) ?? 0;
    }

    protected override void Moved(PointerEventData finger)
    {
        if (AngleOf(finger.Position) is not { } angle)
            return;

        // The shorter way between two readings, so that the line to the left of the middle, where the angle jumps, is crossed.
        var step = ((angle - _angle) % 360 + 540) % 360 - 180;
        _angle = angle;
        if (step == 0)
            return;

        Transform.Rotate(Vector3.Forward * step, Space.Self);
        _turned -= step;
        Turned?.Invoke(_turned);
    }

    protected override void Lifted(PointerEventData finger)
    {
    }

    /// <summary>The finger's angle about the wheel's middle on the screen, anticlockwise in degrees; none near the middle.</summary>
    private float? AngleOf(Vector2 point)
    {
        var middle = (Vector2)(Camera.Main?.WorldToScreenPoint(Transform.position) ?? Vector3.Zero);
        var (dx, dy) = (point.x - middle.x, point.y - middle.y);
        return dx * dx + dy * dy < Dead * Dead ? null : MathF.Atan2(dy, dx) * 180 / MathF.PI;
    }
}
