/*
 * Holds touches, mouse and keys for InputFeed, which calls BeginFrame, then the Try methods in
 * report order, then EndFrame. When a Try method returns false, its report stays queued and is run
 * again in the next frame. The left mouse button goes through TryTouch like a finger, under a
 * device id of its own.
 */
namespace Lumwick.Platform.UI;

/// <summary>
/// The devices as one frame sees them. A report that would hide an earlier one of the same frame is refused and waits for
/// the next, so the fastest tap is still seen down and then up, and the fastest drag down, moved and up.
/// </summary>
internal sealed class InputState
{
    private const long MouseDeviceId = long.MinValue;

    // The device's own id of each touch in Touches.
    private readonly List<long> _deviceIds = [];

    public List<Touch> Touches { get; } = [];

    public List<Touch> Fingers { get; } = [];

    public List<Keystroke> Keystrokes { get; } = [];

    public ButtonStates<KeyCode> Keys { get; } = new();

    public ButtonStates<MouseButton> MouseButtons { get; } = new();

    public bool MultiTouchEnabled { get; set; } = true;

    public bool MousePresent { get; private set; }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public void BeginFrame()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Both lists
        // lose the same index, since they are matched by position.
        for (var i = Touches.Count - 1; i >= 0; i--)
        {
            if (Touches[i].IsOver)
            {
                Touches.RemoveAt(i);
                _deviceIds.RemoveAt(i);
            }
            else
            {
                Touches[i] = Touches[i] with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
            }
        }

        Keys.BeginFrame();
        MouseButtons.BeginFrame();
        Keystrokes.Clear();
        MouseDelta = ScrollDelta = Vector2.Zero;
    }

    public void EndFrame()
    {
        // Touch is a struct that is replaced on each change, so the copies are taken once the
        // frame's reports are in.
        Fingers.Clear();
        foreach (var touch in Touches)
        {
            if (!touch.IsMouse)
                Fingers.Add(touch);
        }

        // The oldest touch overrides what TryMoveMouse stored; with no touch, the last position
        // stands.
        if (Touches.Count > 0)
            PointerPosition = Touches[0].Position;
    }

    public bool TryTouch(long deviceId, TouchPhase phase, Vector2? position)
    {
        var index = _deviceIds.IndexOf(deviceId);
        if (index < 0)
        {
            // Moves and ends of an unlisted device are used up without effect, as for a finger
            // that BeginTouch turned away.
            if (phase == TouchPhase.Began)
                BeginTouch(deviceId, position ?? Vector2.Zero);

            return true;
        }

        var touch = Touches[index];
        var moving = phase is TouchPhase.Moved or TouchPhase.Began;
        // Within a frame only moves merge: a move waits behind a begin, and an end behind a move.
        if (touch.Phase != TouchPhase.Stationary && !(moving && touch.Phase == TouchPhase.Moved))
            return false;

        var to = position ?? touch.Position;
        // Delta adds up over merged moves: from x = 10 to 14 and on to 15 it is 4, then 4 + 15 -
        // 14 = 5.
        Touches[index] = touch with
        {
            Phase = moving ? TouchPhase.Moved : phase,
            Position = to,
            Delta = touch.Delta + to - touch.Position,
        };
        return true;
    }

    public bool TryMoveMouse(Vector2 position)
    {
        if (MousePresent && position == MousePosition)
            return true;

        if (MouseButtons.AnyChanged)
            return false;

        // The first report has no earlier position to measure from, so it gives no movement.
        if (MousePresent)
            MouseDelta += position - MousePosition;

        MousePresent = true;
        PointerPosition = MousePosition = position;
        return TryTouch(MouseDeviceId, TouchPhase.Moved, position);
    }

    public bool TrySetMouseButton(MouseButton button, bool down)
    {
        var dragEndsAsItMoves = !down && MouseDelta != Vector2.Zero;
        if (dragEndsAsItMoves || !MouseButtons.TrySet(button, down))
            return false;

        MousePresent = true;
        if (button == MouseButton.Left)
            TryTouch(MouseDeviceId, down ? TouchPhase.Began : TouchPhase.Ended, MousePosition);

        return true;
    }

    public bool TrySetKey(KeyCode key, bool down)
    {
        // A repeat of a held key passes, because TrySet accepts an unchanged state, and adds a
        // keystroke without counting as a press.
        if (!Keys.TrySet(key, down))
            return false;

        if (down)
            Keystrokes.Add(new Keystroke(key, ""));

        return true;
    }

    private void BeginTouch(long deviceId, Vector2 position)
    {
        if (!MultiTouchEnabled && Touches.Exists(touch => !touch.IsOver))
            return;

        // An ended touch keeps its id until the next BeginFrame: with 0 just ended and 1 down, a
        // new finger gets 2.
        var fingerId = 0;
        while (Touches.Exists(touch => touch.FingerId == fingerId))
            fingerId++;

        Touches.Add(new Touch(fingerId, TouchPhase.Began, position) { IsMouse = deviceId == MouseDeviceId });
        _deviceIds.Add(deviceId);
    }
}
