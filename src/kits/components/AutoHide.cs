using System.Collections;

namespace Lumwick.Orvu.Kits;

/// <summary>Hides its node so many seconds after each enabling.</summary>
public sealed class AutoHide : SceneBehaviour
{
    private Routine? _hide;

    /// <summary>Seconds of game time.</summary>
    public float Time { get; set; } = 1;

    /// <summary>Starts the count again from now.</summary>
    public void StartHide()
    {
        StopHide();
        _hide = StartRoutine(HideLater());
    }

    public void StopHide()
    {
        _hide?.Stop();
        _hide = null;
    }

    public void Hide() => Node.SetActive(false);

    protected override void OnEnabled() => StartHide();

    protected override void OnDisabled() => StopHide();

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(Time);
        _hide = null;
        Hide();
    }
}
