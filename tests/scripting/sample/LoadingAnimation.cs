/*
 * Supplies a scene-switch animation whose phases complete at once, so that a switch does not wait
 * for it.
 */
namespace CrossLoading;

public sealed class LoadingAnimation : Scene.ISwitchSceneAnimation
{
    public Task CurrentToLoadingPhase() => Task.CompletedTask;

    public Task LoadingPhaseComplete() => Task.CompletedTask;

    public Task LoadingToTargetPhase() => Task.CompletedTask;

    public Task TargetPhaseComplete() => Task.CompletedTask;
}
