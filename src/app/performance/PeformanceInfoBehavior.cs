using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Shows the thermal state, the resolution and the frame rate, in a test scene.</summary>
public class PeformanceInfoBehavior : SceneBehaviour
{
    public int m_TargetFrame = -1;
    public Text? m_StatusLabel;
    public Text? m_ScreenResolution;
    public Text? m_FpsLabel;

    private int _counter;
    private float _timer;

    protected override void OnCreated()
    {
        if (m_TargetFrame > 1)
            Time.TargetFrameRate = _counter = m_TargetFrame;
    }

    protected override void OnFrame()
    {
        m_StatusLabel?.Content = $"Status: {PerformanceController.ThrottlingStatus}";
        m_ScreenResolution?.Content = $"SR: ({Screen.Width},{Screen.Height})";
        if (_timer >= 1)
        {
            m_FpsLabel?.Content = $"Fps: {_counter}";
            (_counter, _timer) = (0, 0);
        }

        _timer += Time.Delta;
        _counter++;
    }
}
