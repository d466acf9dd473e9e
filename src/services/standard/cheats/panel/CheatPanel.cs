using Lumwick.Platform.UI;

namespace JQV.Impl.Cheats;

/// <summary>The debug panel. F12 opens and closes it; three quick taps in the upper left corner open it too.</summary>
/// <remarks>This is what the panel holds. Its interface is only built when there is something to see.</remarks>
public sealed class CheatPanel : SceneBehaviour
{
    private const int TapsToOpen = 3;
    private const float MaxSecondsBetweenTaps = 0.5f;
    private const float CornerShare = 0.1f;

    private static CheatPanel? _instance;

    private readonly List<CustomOptionsService> _tabs;
    private CheatPanelWindow? _window;
    private PinnedStrip? _strip;
    private int _cornerTaps;
    private float _lastTapTime;

    public CheatPanel() => _tabs = [Options, SubOptions];

    public event Action<CheatPanel, bool>? VisibilityChanged;

    /// <summary>Null outside debug builds.</summary>
    public static CheatPanel? Instance => Device.IsDebugBuild ? _instance = _instance.IfAlive() ?? Create() : null;

    /// <summary>The panel's own options tab.</summary>
    public CustomOptionsService Options { get; } = new(CheatProviderBase.DEFAULT_TAB_NAME, int.MinValue);

    /// <summary>The page of settings that was last opened from an option.</summary>
    public CustomOptionsService SubOptions { get; } = new("Settings", int.MaxValue);

    /// <summary>The options that stay on the screen while the panel is closed.</summary>
    public CustomOptionsService Pinned { get; } = new(nameof(Pinned));

    public SystemInfoPage SystemInfo { get; } = new();

    public bool IsVisible
    {
        get;
        set
        {
            if (value == field || IsDestroyed)
                return;

            _window ??= CheatPanelWindow.Create(this);
            field = value;
            _window.Node.SetActive(value);
            VisibilityChanged.Raise(this, value);
        }
    }

    /// <summary>The lists of options that can have a tab, in the order of their creation.</summary>
    internal IReadOnlyList<CustomOptionsService> Tabs => _tabs;

    public void ShowOptions() => Show(Options);

    /// <summary>Replaces the page of settings, and opens the panel on it.</summary>
    public void ShowSubOptions(IEnumerable<OptionDefinition> options)
    {
        SubOptions.Clear();
        foreach (var option in options)
            SubOptions.Add(option);

        Show(SubOptions);
    }

    internal CustomOptionsService? FindOptions(string tab) => _tabs.Find(listed => listed != SubOptions && listed.Title == tab);

    internal CustomOptionsService OptionsOf(string tab, int sortIndex)
    {
        if (FindOptions(tab) is not { } options)
            _tabs.Add(options = new CustomOptionsService(tab, sortIndex));

        return options;
    }

    protected override void OnFrame()
    {
        if (Input.WasPressed(KeyCode.F12))
            IsVisible = !IsVisible;
        else if (Input.WasPointerPressed)
            CountTap(Input.PointerPosition);

        if (Pinned.Options.Count > 0)
            _strip ??= PinnedStrip.Create(this);
    }

    private static CheatPanel Create() => new SceneNode(nameof(CheatPanel)).KeepAcrossScenes().AddComponent<CheatPanel>();

    private void Show(CustomOptionsService tab)
    {
        IsVisible = true;
        _window.IfAlive()?.Select(tab);
    }

    private void CountTap(Vector2 position)
    {
        var inCorner = position.x < Screen.Width * CornerShare && Screen.Height - position.y < Screen.Height * CornerShare;
        if (!inCorner || Time.UnscaledNow - _lastTapTime > MaxSecondsBetweenTaps)
            _cornerTaps = 0;

        _lastTapTime = Time.UnscaledNow;
        if (inCorner && ++_cornerTaps == TapsToOpen)
            IsVisible = true;
    }
}
