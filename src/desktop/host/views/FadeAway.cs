/*
 * Attaches itself to a canvas and counts down in unscaled time, so the fade goes on when game time
 * stands still.
 */
namespace Orvu.Desktop;

/// <summary>Fades a view out in real time and destroys it.</summary>
internal sealed class FadeAway : SceneBehaviour
{
    private const float FadeSeconds = 0.25f;

    private CanvasGroup? _group;
    private float _secondsLeft;

    public static void Begin(Canvas view, float delay = 0)
    {
        view.ReceivesPointers = false;
        var fade = view.Node.AddComponent<FadeAway>();
        fade._group = view.Node.AddComponent<CanvasGroup>();
        fade._secondsLeft = delay + FadeSeconds;
    }

    protected override void OnFrame()
    {
        _secondsLeft -= Time.UnscaledDelta;
        // The clamp makes the delay: 2.5 seconds of it start the count at 2.75, and alpha stays 1
        // until 0.25 is left.
        _group!.Alpha = Scalar.Clamp01(_secondsLeft / FadeSeconds);
        if (_secondsLeft <= 0)
            Node.Destroy();
    }
}
