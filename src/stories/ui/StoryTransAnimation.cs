namespace Story;

/// <summary>
/// The switch animation that the story hands to the sub-scene launcher: its third phase lasts until the story's transition
/// mask has closed, and its fourth shows the big interactive.
/// </summary>
public sealed class StoryTransAnimation(Action? completeCallBack) : Scene.ISwitchSceneAnimation
{
    private readonly Action? _completeCallBack = completeCallBack;
    private readonly TaskCompletionSource<bool> _tsc = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task CurrentToLoadingPhase() => Task.CompletedTask;

    public Task LoadingPhaseComplete() => Task.CompletedTask;

    public Task LoadingToTargetPhase() => _tsc.Task;

    public Task TargetPhaseComplete()
    {
        _completeCallBack?.Invoke();
        return Task.CompletedTask;
    }

    /// <summary>The mask has closed: the launcher may go on.</summary>
    public void ShrinkComplete() => _tsc.TrySetResult(true);
}
