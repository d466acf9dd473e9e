using Lumwick.Platform.UI;

namespace Perlan.Test;

/// <summary>Shows the graphics interface and the device's name.</summary>
public sealed class GraphicsInfo : SceneBehaviour
{
    [Authored] public Text? GType;
    [Authored] public Text? SM;

    protected override void OnStart()
    {
        GType?.Content = Tarnel.Rendering.GraphicsInfo.GraphicsType.ToString();
        SM?.Content = Graphics.Capabilities.DeviceName;
    }
}
