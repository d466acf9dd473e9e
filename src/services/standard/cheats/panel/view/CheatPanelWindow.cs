/*
 * Builds the panel's sidebar and pages, and keeps one tab for each list of options that should be
 * seen. UpdateTabs compares the panel's lists with _tabs on every frame and before a list is
 * selected, so new or emptied lists need no event to gain or lose a tab. The information tab is
 * held apart in _systemTab, and is the fallback when a wanted tab does not exist. Select hides the
 * old page and shows the new one, so one page is visible at a time.
 */
using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>The open panel: a sidebar of tabs, and the selected one. A list of options has a tab while it is not empty.</summary>
internal sealed class CheatPanelWindow : SceneBehaviour
{
    /// <summary>
    /// The pinned strip takes the order just below this one.
    /// </summary>
    public const int SortingOrder = short.MaxValue;

    private const float SidebarWidth = 180;

    private readonly List<Tab> _tabs = [];
    private CheatPanel _panel = null!;
    private RectTransform _sidebar = null!;
    private RectTransform _pages = null!;
    private Tab _systemTab = null!;
    private Tab? _selected;

    public static CheatPanelWindow Create(CheatPanel panel)
    {
        var window = Widgets.Overlay(nameof(CheatPanelWindow), SortingOrder, panel.Transform).AddComponent<CheatPanelWindow>();
        // Build reads the panel, and Select may fall back to the information tab that Build makes,
        // so the three steps must keep this order.
        window._panel = panel;
        window.Build();
        window.Select(panel.Options);
        return window;
    }

    public void Select(CustomOptionsService options)
    {
        // A list filled a moment ago, such as the page of settings, has no tab until this runs.
        UpdateTabs();
        Select(TabOf(options) ?? _systemTab);
    }

    protected override void OnFrame()
    {
        // The scene may have no event system, or have taken its own with it.
        EventSystem.GetOrCreate();
        UpdateTabs();
    }

    private void Build()
    {
        var backdrop = Widgets.Box("Backdrop", Transform, Widgets.Backdrop).GetComponent<RectTransform>()!.Stretch();

        _sidebar = Widgets.Box("Sidebar", backdrop, Widgets.Surface).GetComponent<RectTransform>()!.Stretch();
        // Both side anchors now lie on the left edge, so the offset of 180 is the sidebar's width.
        // The pages begin at the same offset.
        _sidebar.AnchorMax = Vector2.Up;
        _sidebar.OffsetMax = Vector2.Right * SidebarWidth;
        _sidebar.Node.Arrange<ColumnLayout>(Widgets.Gap).ExpandWidth = true;

        _pages = RectTransform.Create("Pages", backdrop).Stretch();
        _pages.OffsetMin = Vector2.Right * SidebarWidth;

        _systemTab = CreateTab("System", null, SystemInfoTab.Create(_panel.SystemInfo, _pages).Node);
        Widgets.Button(_sidebar, "Close", () => _panel.IsVisible = false);
    }

    private Tab CreateTab(string title, CustomOptionsService? options, SceneNode page)
    {
        // The tab does not exist yet when its button is made, so the click finds it by its page.
        // The information tab is not in _tabs, hence the fallback.
        var button = Widgets.Button(_sidebar, title, () => Select(_tabs.Find(tab => tab.Page == page) ?? _systemTab));
        page.Name = title;
        page.SetActive(false);
        return new Tab(options, page, button);
    }

    private Tab CreateOptionsTab(CustomOptionsService options) =>
        CreateTab(options.Title, options, CheatPanelCheatTabController.Create(options, _panel.Pinned, _pages).Node);

    private Tab? TabOf(CustomOptionsService options)
    {
        foreach (var tab in _tabs)
        {
            if (tab.Options == options)
                return tab;
        }

        return null;
    }

    private void UpdateTabs()
    {
        for (var i = 0; i < _panel.Tabs.Count; i++)
        {
            var options = _panel.Tabs[i];
            // The panel's own options keep their tab even when empty; other lists need at least
            // one option.
            var isWanted = options == _panel.Options || options.Options.Count > 0;
            var tab = TabOf(options);
            if (isWanted && tab is null)
                _tabs.Add(CreateOptionsTab(options));
            else if (!isWanted && tab is not null)
                Remove(tab);
        }

        // List.Sort is not stable, so the instance id settles equal sort indexes and keeps tabs
        // from swapping places between frames. Options is never null here, since only tabs of
        // options enter _tabs.
        _tabs.Sort(static (a, b) =>
            (a.Options!.SortIndex, a.Page.InstanceId).CompareTo((b.Options!.SortIndex, b.Page.InstanceId)));
        // Placing the option tabs at 0, 1, 2 and so on leaves the System and Close buttons after
        // them.
        for (var i = 0; i < _tabs.Count; i++)
        {
            if (_tabs[i].Button.Transform.SiblingIndex != i)
                _tabs[i].Button.Transform.SiblingIndex = i;
        }
    }

    private void Remove(Tab tab)
    {
        // Another tab must be selected first, because Select still hides the old page, which is
        // destroyed below.
        if (tab == _selected)
            Select(TabOf(_panel.Options) ?? _systemTab);

        _tabs.Remove(tab);
        tab.Page.DestroyNow();
        tab.Button.Node.DestroyNow();
    }

    private void Select(Tab tab)
    {
        _selected?.Show(false);
        _selected = tab;
        tab.Show(true);
    }

    /// <param name="Options">Null for the information page.</param>
    private sealed record Tab(CustomOptionsService? Options, SceneNode Page, Button Button)
    {
        public void Show(bool shown)
        {
            Page.SetActive(shown);
            Button.GetComponent<Image>()!.Color = shown ? Widgets.Accent : Widgets.Raised;
        }
    }
}
