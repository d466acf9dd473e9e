using Story;

namespace StoryPlus;

/// <summary>
/// The debug button of a mask story in debug builds: it marks every mask and big interactive as completed, in memory only, so
/// that each slide image leads to its clip.
/// </summary>
public sealed class MaskStoryCheat : SceneBehaviour
{
    public const string UnlockLabel = "一键解锁";

    private DebugOverlay? _overlay;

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

        _overlay ??= new DebugOverlay(nameof(MaskStoryCheat)).Button(UnlockLabel, "Unlock all", UnlockAll, Layout);
        _overlay.Show();
    }

    protected override void OnDisabled() => _overlay?.Hide();

    protected override void OnDestroyed() => _overlay?.Destroy();
}
