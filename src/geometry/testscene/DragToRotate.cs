using Lumwick.Platform.UI;

namespace Perlan.Test;

/// <summary>
/// Turns a follow camera, or its own node about the world's up axis, by horizontal drags inside an area of the screen.
/// </summary>
public sealed class DragToRotate : SceneBehaviour
{
    /// <summary>The area as parts of the screen; its y counts from the top.</summary>
    [Authored] public Rect Area = new(0, 0, 1, 1);
    [Authored] public FollowCamera? Target;
    [Authored] public JoyStrick? joyStrick;
    [Authored] public float Speed = 1;

    public Vector2 previous;
    public Touch curTouch = HeldTouch.Released;

    private Func<Touch, bool>? _accepts;

    protected override void OnFrame()
    {
        if (curTouch.FingerId == HeldTouch.None)
        {
            curTouch = HeldTouch.Capture(_accepts ??= Accepts);
            previous = curTouch.Position;
            return;
        }

        curTouch = HeldTouch.Follow(curTouch);
        if (curTouch.FingerId == HeldTouch.None)
        {
            return;
        }

        var movement = curTouch.Position - previous;
        previous = curTouch.Position;
        var length = movement.Magnitude;
        var angle = (length <= 0.00001f ? 0 : movement.x / length) * Speed * Time.Delta;
        if (Target is not null)
        {
            Target.SetRotateAngle(angle);
        }
        else
        {
            Transform.Rotate(Vector3.Up, angle, Space.World);
        }
    }

    /// <summary>Inside the area and not the joystick's, even where the joystick has its turn later in the frame.</summary>
    private bool Accepts(Touch touch) =>
        Contains(touch.Position) && touch.FingerId != joyStrick?.TouchID && joyStrick?.WouldCapture(touch) != true;

    private bool Contains(Vector2 point)
    {
        var (width, height) = ((float)Screen.Width, (float)Screen.Height);
        return point.x >= Area.XMin * width && point.x <= (Area.XMin + Area.width) * width
            && point.y >= (1 - (Area.YMin + Area.height)) * height && point.y <= (1 - Area.YMin) * height;
    }
}
