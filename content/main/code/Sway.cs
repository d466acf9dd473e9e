/*
 * Computes each frame's pose afresh from the pose stored at start and a sine of the clock, so no
 * drift builds up.
 */
using Lumwick.Platform.UI;

namespace Home;

/// <summary>Moves and turns a picture gently to and fro about its authored pose.</summary>
public sealed class Sway : UIBehaviour
{
    public Vector2 offset;
    public float degrees;
    public float seconds = 1;

    private Vector2 _restPosition;
    private Quaternion _restRotation;

    protected override void OnStart() => (_restPosition, _restRotation) = (RectTransform.AnchoredPosition, Transform.localRotation);

    protected override void OnFrame()
    {
        // One full cycle lasts `seconds`: with 2, swing is 1 at time 0.5 and -1 at 1.5.
        var swing = (float)Math.Sin(Time.Now * Math.Tau / seconds);
        RectTransform.AnchoredPosition = _restPosition + offset * swing;
        Transform.localRotation = _restRotation * Quaternion.Euler(0, 0, degrees * swing);
    }
}
