using Lumwick.Platform.UI;

namespace Story;

/// <summary>
/// The debug panel of debug builds: a fast forward to the end of the current clip, and an unlock of every strip node. Its
/// buttons stand at the right edge, above and below the middle.
/// </summary>
public sealed class StoryCheat : SceneBehaviour
{
    public const string FastForwardLabel = "快进";
    public const string UnlockLabel = "全解锁";

    private Canvas? _overlay;
    private RectTransform? _fastForward;
    private RectTransform? _unlock;

    /// <summary>The rectangle of each button in screen pixels from the top left, by the screen's size.</summary>
    public static (RectInt FastForward, RectInt Unlock) Layout(int width, int height)
    {
        var (x, w, h) = (width - width / 12, width / 12, height / 8);
        return (new RectInt(x, height / 2 - height / 6, w, h), new RectInt(x, height / 2 + height / 6, w, h));
    }

    public void FastForward()
    {
        if (!StoryVideoPlayerManager.Ins.IsFastForward)
            return;

        StoryBgmManager.Ins.ClearBgm();
        VideoPlayerManager.Ins.SetToEnd();
    }

    public void UnlockAll()
    {
        StoryModel.HasUnlock = true;
        if (Scenes.FindComponents<StoryVideoPlayerUI>().FirstOrDefault() is { StoryProgressBar: { } strip })
        {
            strip.SaveDataAndUpdateState(StoryProgressBar.Unlocked);
            strip.Node.SetActive(true);
        }
    }

    protected override void OnEnabled()
    {
        if (!StoryModel.IsDebug)
            return;

        _overlay ??= Canvas.CreateOverlay("StoryCheat", sortingOrder: short.MaxValue);
        _fastForward ??= Button(FastForwardLabel, FastForward);
        _unlock ??= Button(UnlockLabel, UnlockAll);
        _overlay.Node.SetActive(true);
        Place();
        Screen.Resized += Place;
    }

    protected override void OnDisabled()
    {
        Screen.Resized -= Place;
        if (_overlay.IsAlive())
            _overlay.Node.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_overlay.IsAlive())
            _overlay.Node.Destroy();
    }

    private RectTransform Button(string label, Action press)
    {
        var node = new SceneNode(label, _overlay!.Transform);
        var rect = node.AddComponent<RectTransform>();
        node.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        node.AddComponent<Button>().Clicked.AddListener(press);
        var text = new SceneNode("Label", rect).AddComponent<Text>();
        (text.Content, text.Color, text.Alignment) = (label, Color.White, Alignment.MiddleCenter);
        (text.RectTransform.AnchorMin, text.RectTransform.AnchorMax) = (Vector2.Zero, Vector2.One);
        (text.RectTransform.AnchoredPosition, text.RectTransform.SizeDelta) = (Vector2.Zero, Vector2.Zero);
        return rect;
    }

    private void Place()
    {
        var (fast, unlock) = Layout(Screen.Width, Screen.Height);
        PlaceAt(_fastForward!, fast);
        PlaceAt(_unlock!, unlock);
    }

    private void PlaceAt(RectTransform button, RectInt rect)
    {
        var scale = _overlay!.ScaleFactor;
        (button.AnchorMin, button.AnchorMax, button.Pivot) = (new(0, 1), new(0, 1), new(0, 1));
        button.AnchoredPosition = new Vector2(rect.x, -rect.y) / scale;
        button.SizeDelta = new Vector2(rect.width, rect.height) / scale;
    }
}
