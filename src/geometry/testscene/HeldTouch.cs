using Lumwick.Platform.UI;

namespace Perlan.Test;

/// <summary>
/// The touch that a test-scene control holds; finger -1 is none. Without fingers, the left mouse button is finger 0.
/// </summary>
internal static class HeldTouch
{
    public const int None = -1;
    public const int MouseFinger = 0;

    public static Touch Released => new(None, TouchPhase.Ended, Vector2.Zero);

    /// <summary>The held touch brought up to date, or <see cref="Released"/> when its finger or button is gone.</summary>
    public static Touch Follow(Touch held)
    {
        var fingers = Input.Fingers;
        if (fingers.Count == 0)
        {
            return held.FingerId == MouseFinger && Input.IsHeld(MouseButton.Left) && !Input.WasReleased(MouseButton.Left)
                ? held with { Phase = TouchPhase.Moved, Position = Input.MousePosition }
                : Released;
        }

        foreach (var touch in fingers)
        {
            if (touch.FingerId == held.FingerId)
            {
                return touch.IsOver ? Released : touch;
            }
        }

        return Released;
    }

    /// <summary>A touch that begins now where the test accepts it: a finger, or with no fingers the left mouse button.</summary>
    public static Touch Capture(Func<Touch, bool> accepts)
    {
        var fingers = Input.Fingers;
        if (fingers.Count == 0)
        {
            var press = new Touch(MouseFinger, TouchPhase.Began, Input.MousePosition) { IsMouse = true };
            return Input.WasPressed(MouseButton.Left) && accepts(press) ? press : Released;
        }

        foreach (var touch in fingers)
        {
            if (touch.Phase == TouchPhase.Began && accepts(touch))
            {
                return touch;
            }
        }

        return Released;
    }
}
