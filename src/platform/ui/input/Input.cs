namespace Lumwick.Platform.UI;

/// <summary>A key that went down or repeated, or a piece of typed text: one of the two is set.</summary>
public readonly record struct Keystroke(KeyCode Key, string Text);

/// <summary>Touches, mouse and keys as they are in this frame. Positions are pixels from the lower left corner.</summary>
public static class Input
{
    private const float AxisUnitsPerPixel = 0.1f;

    /// <summary>The fingers on the screen, oldest first. The mouse counts as one while its left button is down.</summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary><see cref="Touches"/> without the mouse, for code that reads the mouse as well.</summary>
    public static IReadOnlyList<Touch> Fingers => State.Fingers;

    /// <summary>While off, a finger that comes down beside another is ignored.</summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    /// <summary>Where the primary pointer is, or was last: the oldest touch, else the mouse.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static Vector2 PointerDelta => Primary?.Delta ?? State.MouseDelta;

    public static bool IsPointerHeld => Primary is { IsOver: false };

    public static bool WasPointerPressed => Primary is { Phase: TouchPhase.Began };

    public static bool WasPointerReleased => Primary is { IsOver: true };

    /// <summary>True once a mouse has been used.</summary>
    public static bool MousePresent => State.MousePresent;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static Vector2 ScrollDelta => State.ScrollDelta;

    /// <summary>What was typed in this frame, in order.</summary>
    public static IReadOnlyList<Keystroke> Keystrokes => State.Keystrokes;

    /// <summary>True while an input field is being edited, so that the window can bring up an input method.</summary>
    public static bool WantsText => InputField.IsAnyEditing;

    private static InputState State => InputFeed.State;

    private static Touch? Primary => State.Touches.Count > 0 ? State.Touches[0] : null;

    public static bool IsHeld(MouseButton button) => State.MouseButtons.Held.Contains(button);

    public static bool WasPressed(MouseButton button) => State.MouseButtons.WasPressed(button);

    public static bool WasReleased(MouseButton button) => State.MouseButtons.WasReleased(button);

    public static bool IsHeld(KeyCode key) => State.Keys.Held.Contains(key);

    public static bool WasPressed(KeyCode key) => State.Keys.WasPressed(key);

    public static bool WasReleased(KeyCode key) => State.Keys.WasReleased(key);

    public static bool IsHeld(string keyName) => IsHeld(KeyNames.Parse(keyName));

    public static bool WasPressed(string keyName) => WasPressed(KeyNames.Parse(keyName));

    public static bool WasReleased(string keyName) => WasReleased(KeyNames.Parse(keyName));

    /// <summary>Reads "Horizontal" or "Vertical" (arrows and WASD: -1, 0 or 1), or "Mouse X" or "Mouse Y" (movement).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Strength(KeyCode.Right, KeyCode.D) - Strength(KeyCode.Left, KeyCode.A),
        "Vertical" => Strength(KeyCode.Up, KeyCode.W) - Strength(KeyCode.Down, KeyCode.S),
        "Mouse X" => PointerDelta.x * AxisUnitsPerPixel,
        "Mouse Y" => PointerDelta.y * AxisUnitsPerPixel,
        _ => throw new ArgumentException($"No input axis is named '{name}'.", nameof(name)),
    };

    /// <summary>Whether a key of "Submit", "Cancel", "Horizontal" or "Vertical" went down in this frame.</summary>
    public static bool WasButtonPressed(string name) => name switch
    {
        "Submit" => WasEitherPressed(KeyCode.Return, KeyCode.Space),
        "Cancel" => WasPressed(KeyCode.Escape),
        "Horizontal" => WasEitherPressed(KeyCode.Left, KeyCode.Right) || WasEitherPressed(KeyCode.A, KeyCode.D),
        "Vertical" => WasEitherPressed(KeyCode.Up, KeyCode.Down) || WasEitherPressed(KeyCode.W, KeyCode.S),
        _ => throw new ArgumentException($"No input button is named '{name}'.", nameof(name)),
    };

    private static float Strength(KeyCode key, KeyCode alternative) => IsHeld(key) || IsHeld(alternative) ? 1 : 0;

    private static bool WasEitherPressed(KeyCode key, KeyCode other) => WasPressed(key) || WasPressed(other);
}
