using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Has the canvas scaler on its node match the width on a tall screen, and the height on a wide one.</summary>
public class CanvasScreenAdapter : BaseScreenAdapter
{
    public ScreenAdapterType ScreenAdapterType;

    private float _lastTallness;

    /// <summary>Height over width, a little above that of the reference shape.</summary>
    private float Threshold => ScreenAdapterType switch
    {
        ScreenAdapterType.Adapter4x3 => 0.8f,
        ScreenAdapterType.Adapter9x16 => 1.8f,
        _ => 0.57f,
    };

    protected override void CheckScale(float width, float height)
    {
        var tallness = height / width;
        if (tallness == _lastTallness)
            return;

        Require<CanvasScaler>().MatchWidthOrHeight = tallness > Threshold ? 0 : 1;
        _lastTallness = tallness;
    }
}
