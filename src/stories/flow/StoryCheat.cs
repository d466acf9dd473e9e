namespace Story;

/// <summary>
/// The debug panel of debug builds: a fast forward to the end of the current clip, and an unlock of every strip node. Its
/// buttons stand at the right edge, above and below the middle.
/// </summary>
public sealed class StoryCheat : SceneBehaviour
{
    public const string FastForwardLabel = "快进";
    public const string UnlockLabel = "全解锁";

    private DebugOverlay? _overlay;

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

        _overlay ??= new DebugOverlay(nameof(StoryCheat))
            .Button(FastForwardLabel, "Fast forward", FastForward, (width, height) => Layout(width, height).FastForward)
            .Button(UnlockLabel, "Unlock all", UnlockAll, (width, height) => Layout(width, height).Unlock);
        _overlay.Show();
    }

    protected override void OnDisabled() => _overlay?.Hide();

    protected override void OnDestroyed() => _overlay?.Destroy();
}
