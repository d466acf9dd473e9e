using Lumwick.Platform.UI;

namespace Lumwick.GamePlay;

/// <summary>The pointer's state in this frame as three flags: went down (or began), is held, went up (or ended).</summary>
public static class Utility
{
    public static Bool3 GetMouseInput(int mouseIndex)
    {
        var button = (MouseButton)mouseIndex;
        return new Bool3(Input.WasPressed(button), Input.IsHeld(button), Input.WasReleased(button));
    }

    /// <summary>One entry per finger on the screen, in touch order.</summary>
    public static Bool3[] GetTouchInput()
    {
        var touches = Input.Fingers;
        if (touches.Count == 0)
        {
            return [];
        }

        var states = new Bool3[touches.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var phase = touches[i].Phase;
            states[i] = new Bool3(
                phase == TouchPhase.Began, phase is TouchPhase.Moved or TouchPhase.Stationary,
                phase is TouchPhase.Ended or TouchPhase.Canceled);
        }

        return states;
    }
}
