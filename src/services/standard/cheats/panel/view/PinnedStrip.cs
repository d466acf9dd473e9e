/*
 * Keeps one control for each pinned option on an overlay of its own. Create replays the options
 * pinned so far and then follows the pinned list, while the panel's VisibilityChanged hides the
 * overlay whenever the panel opens.
 */
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>The pinned options, along the lower edge of the screen while the panel is closed.</summary>
internal sealed class PinnedStrip : SceneBehaviour
{
    private readonly Dictionary<OptionDefinition, OptionControl> _controls = [];

    public static PinnedStrip Create(CheatPanel panel)
    {
        var node = Widgets.Overlay(nameof(PinnedStrip), CheatPanelWindow.SortingOrder - 1, panel.Transform);
        var flow = RectTransform.Create("Options", node.Transform).Stretch().Node;
        flow.Arrange<FlowLayout>(Widgets.Gap, Alignment.LowerRight);

        var strip = flow.AddComponent<PinnedStrip>();
        foreach (var option in panel.Pinned.Options)
            strip.OnPinChanged(option, pinned: true);

        panel.Pinned.OptionsUpdated += strip.OnPinChanged;
        // Switches the whole overlay, not just the strip inside it.
        panel.VisibilityChanged += (_, visible) => node.SetActive(!visible);
        node.SetActive(!panel.IsVisible);
        return strip;
    }

    private void OnPinChanged(OptionDefinition option, bool pinned)
    {
        // The list still holds this handler after the strip is destroyed, and no control may be
        // made then.
        if (IsDestroyed)
            return;

        if (pinned)
            _controls[option] = OptionControl.Create(option, Transform);
        else if (_controls.Remove(option, out var control))
            control.Node.Destroy();
    }
}
