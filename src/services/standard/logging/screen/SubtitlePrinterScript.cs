using Lumwick.Platform.UI;

namespace JQV.Impl.Logging;

/// <summary>Shows its node with a text, for some seconds of unscaled time.</summary>
public sealed class SubtitlePrinterScript : SceneBehaviour
{
    private const float DefaultSeconds = 3f;

    [Authored] private Text _label = null!;

    private float _timer;

    /// <param name="timer">In seconds; 0 or less for the default.</param>
    public void ShowText(string text, float timer)
    {
        _label.Content = text;
        _timer = timer > 0 ? timer : DefaultSeconds;
        Node.SetActive(true);
    }

    /// <summary>Hides the subtitle at the next frame.</summary>
    public void Clear() => _timer = 0;

    protected override void OnFrame()
    {
        _timer -= Time.UnscaledDelta;
        if (_timer <= 0)
            Node.SetActive(false);
    }
}
