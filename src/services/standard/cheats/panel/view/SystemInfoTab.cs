/*
 * Renders the information page into a text about once a second while the tab is active. Unscaled
 * time keeps it going when the game's time is slowed or stopped.
 */
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>Shows the information page, and keeps it fresh while it is open.</summary>
public sealed class SystemInfoTab : SceneBehaviour
{
    private const string TemplatePath = "CheatPanel/UI/Templates/System";
    private const float RefreshSeconds = 1f;

    [Authored] private Text _text = null!;

    private SystemInfoPage? _page;
    private float _nextRefresh;

    public static SystemInfoTab Create(SystemInfoPage page, Transform parent)
    {
        var tab = Templates.Place<SystemInfoTab>(TemplatePath, parent);
        tab._page = page;
        return tab;
    }

    /// <summary>
    /// Zero lets the next late frame render at once, so a reopened tab does not show old values for
    /// up to a second.
    /// </summary>
    protected override void OnEnabled() => _nextRefresh = 0;

    protected override void OnLateFrame()
    {
        if (_page is null || Time.UnscaledNow < _nextRefresh)
            return;

        _nextRefresh = Time.UnscaledNow + RefreshSeconds;
        _text.Content = _page.Render();
    }
}
