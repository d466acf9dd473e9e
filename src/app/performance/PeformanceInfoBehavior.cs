using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Shows the thermal state, the resolution and the frame rate, in a test scene.</summary>
/// <remarks>A label's text is made again only when what it shows has changed, so a frame allocates nothing.</remarks>
public class PeformanceInfoBehavior : SceneBehaviour
{
    public int m_TargetFrame = -1;
    public Text? m_StatusLabel;
    public Text? m_ScreenResolution;
    public Text? m_FpsLabel;

    private int _counter;
    private float _timer;
    private ThrottlingStatusType? _shownStatus;
    private (int Width, int Height) _shownResolution = (-1, -1);

    protected override void OnCreated()
    {
        // The count starts empty: the first second's reading is the frames of that second alone.
        if (m_TargetFrame > 1)
            Time.TargetFrameRate = m_TargetFrame;
    }

    protected override void OnFrame()
    {
        if (PerformanceController.ThrottlingStatus != _shownStatus)
        {
            _shownStatus = PerformanceController.ThrottlingStatus;
            m_StatusLabel?.Content = $"Status: {_shownStatus}";
        }

        if ((Screen.Width, Screen.Height) != _shownResolution)
        {
            _shownResolution = (Screen.Width, Screen.Height);
            m_ScreenResolution?.Content = $"SR: ({Screen.Width},{Screen.Height})";
        }

        if (_timer >= 1)
        {
            m_FpsLabel?.Content = $"Fps: {_counter}";
            (_counter, _timer) = (0, 0);
        }

        _timer += Time.Delta;
        _counter++;
    }
}
