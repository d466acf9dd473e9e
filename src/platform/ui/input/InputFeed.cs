namespace Lumwick.Platform.UI;

/// <summary>
/// Where the window, or a test, reports what the user does, on the frame thread. Reports take effect in order from the start
/// of the next frame. Positions are pixels from the lower left corner of the screen.
/// </summary>
public static class InputFeed
{
    // Each returns false when it has to wait for another frame.
    private static readonly Queue<Func<InputState, bool>> Reports = new();

    static InputFeed()
    {
        FrameLoop.Add(FramePhase.Input, Apply);
        Engine.Stopped += Reset;
    }

    /// <summary>True while reports are waiting for a frame.</summary>
    public static bool HasPending => Reports.Count > 0;

    internal static InputState State { get; private set; } = new();

    public static void TouchDown(long finger, Vector2 position) =>
        Report(state => state.TryTouch(finger, TouchPhase.Began, position));

    public static void TouchMove(long finger, Vector2 position) =>
        Report(state => state.TryTouch(finger, TouchPhase.Moved, position));

    public static void TouchUp(long finger) => Report(state => state.TryTouch(finger, TouchPhase.Ended, null));

    public static void TouchCancel(long finger) => Report(state => state.TryTouch(finger, TouchPhase.Canceled, null));

    public static void MouseMove(Vector2 position) => Report(state => state.TryMoveMouse(position));

    public static void MouseDown(MouseButton button = MouseButton.Left) => Report(state => state.TrySetMouseButton(button, true));

    public static void MouseUp(MouseButton button = MouseButton.Left) => Report(state => state.TrySetMouseButton(button, false));

    /// <summary>Turns the wheel by <paramref name="notches"/>, positive away from the user and to the right.</summary>
    public static void Scroll(Vector2 notches) => Report(state =>
    {
        state.ScrollDelta += notches;
        return true;
    });

    /// <summary>Presses a key, or repeats one that is held.</summary>
    public static void KeyDown(KeyCode key) => Report(state => state.TrySetKey(key, true));

    public static void KeyUp(KeyCode key) => Report(state => state.TrySetKey(key, false));

    /// <summary>Enters text, as the keyboard layout or an input method has composed it.</summary>
    public static void Type(string text) => Report(state =>
    {
        state.Keystrokes.Add(new Keystroke(KeyCode.None, text));
        return true;
    });

    private static void Report(Func<InputState, bool> report) => Reports.Enqueue(report);

    private static void Apply()
    {
        State.BeginFrame();
        while (Reports.TryPeek(out var report) && report(State))
            Reports.Dequeue();

        State.EndFrame();
    }

    private static void Reset()
    {
        Reports.Clear();
        State = new InputState();
    }
}
