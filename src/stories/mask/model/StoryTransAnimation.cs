namespace StoryPlus;

/// <summary>
/// The switch animation handed to the sub-scene launcher: it shows nothing, and tells the story when the sub-scene is in place.
/// </summary>
public sealed class StoryTransAnimation(Action? completeCallBack) : Scene.ISwitchSceneAnimation
{
    private readonly Action? _completeCallBack = completeCallBack;

    public Task CurrentToLoadingPhase() => Task.CompletedTask;

    public Task LoadingPhaseComplete() => Task.CompletedTask;

    public Task LoadingToTargetPhase() => Task.CompletedTask;

    public Task TargetPhaseComplete()
    {
        _completeCallBack?.Invoke();
        return Task.CompletedTask;
    }
}
