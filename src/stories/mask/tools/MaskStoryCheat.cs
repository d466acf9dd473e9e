using Lumwick.Platform.UI;
using Story;

namespace StoryPlus;

/// <summary>
/// The debug button of a mask story in debug builds: it marks every mask and big interactive as completed, in memory only, so
/// that each slide image leads to its clip.
/// </summary>
public sealed class MaskStoryCheat : SceneBehaviour
{
    public const string UnlockLabel = "一键解锁";

    private Canvas? _overlay;
    private RectTransform? _unlock;

    /// <summary>The button's rectangle in screen pixels from the top left, by the screen's size.</summary>
    public static RectInt Layout(int width, int height) => new(width - width / 12, height / 2, width / 12, height / 8);

    public void UnlockAll()
    {
        if (!MaskStoryManager.HasIns)
            return;

        var records = MaskStoryManager.Ins.InteractiveParameters;
        foreach (var record in records)
        {
            if (record.InteractiveType is not (InteractiveType.遮罩互动 or InteractiveType.大互动))
                continue;

            record.InteractivePersistence = true;
            if (MaskUIStoryManager.HasIns)
                MaskUIStoryManager.Ins.InitSlideSet(records);
        }
    }

    protected override void OnEnabled()
    {
        if (!StoryModel.IsDebug)
            return;

        _overlay ??= DebugButtons.Overlay(nameof(MaskStoryCheat));
        _unlock ??= DebugButtons.Make(_overlay, UnlockLabel, UnlockAll);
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

    private void Place() => DebugButtons.Place(_overlay!, _unlock!, Layout(Screen.Width, Screen.Height));
}
