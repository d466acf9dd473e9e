namespace App.Main;

/// <summary>Covers each scene switch with a new <see cref="DefaultLoadingView"/>.</summary>
public class DefaultLoadingAnimation : Scene.ISwitchSceneAnimation
{
    private const string TemplatePath = "DefaultLoading/Template";

    private static readonly Vector3 OutOfSight = new(1500, 1500, 1500);

    private DefaultLoadingView? _view;

    /// <summary>Completes when the view has faded in.</summary>
    public async Task CurrentToLoadingPhase()
    {
        // The view of a switch that failed would otherwise cover the screen for good.
        _view?.SetCompleted();

        var template = BuiltInResources.Load<SceneNode>(TemplatePath)
            ?? throw new FileNotFoundException($"There is no built-in resource \"{TemplatePath}\".");
        var root = template.Instantiate().KeepAcrossScenes();
        root.Transform.position = OutOfSight;

        var view = _view = new(root);
        view.Start();
        await view.FadedIn;
    }

    public Task LoadingPhaseComplete() => Task.CompletedTask;

    public Task LoadingToTargetPhase() => Task.CompletedTask;

    /// <summary>Leaves the view to fade out by itself, or takes it away now when the session ending asks for that.</summary>
    public Task TargetPhaseComplete()
    {
        if (Scene.CurrentSession is { LeaveLoadingAtOnce: true })
            _view?.Leave();
        else
            _view?.SetCompleted();

        _view = null;
        return Task.CompletedTask;
    }
}
