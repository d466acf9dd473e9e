using static JQV.Scene;

namespace JQV.Impl.Switching;

/// <summary>Returns to a scene of another sub-app by starting that sub-app, which makes a switch of its own.</summary>
/// <remarks>This session stays Ready and runs no middlewares.</remarks>
public sealed class SubAppStartupSceneSwitchSession(
    string subAppId, string entryResKey, Tag tag, ISwitchSceneAnimation? animation)
    : SceneSwitchSessionBase(entryResKey, tag)
{
    // Lets a wait for the start end when the session is disposed of first.
    private readonly TaskCompletionSource _disposed = new();
    private ISubAppHandle? _subApp;

    public ISwitchSceneAnimation? Animation => animation;

    public override async Task Begin()
    {
        _subApp = SubApps?.Create(subAppId, TargetScene)
            ?? throw new InvalidOperationException($"There is no sub-app \"{subAppId}\".");
        await _subApp.StartupAsync(Animation);
    }

    /// <summary>Waits until the sub-app runs or is unloaded.</summary>
    public override async Task End()
    {
        if (_subApp is not { IsStarting: true } subApp)
            return;

        await Task.WhenAny(subApp.StartEnded, _disposed.Task);

        // Goes on in a later turn of the frame thread, after what the sub-app does as it starts or unloads.
        await Task.Yield();
    }

    public override void Dispose()
    {
        _subApp = null;
        _disposed.TrySetResult();
    }

    public override void SetAnimation(ISwitchSceneAnimation? animation) => throw new NotSupportedException();

    public override void SetSceneLoader(ISceneLoader loader) => throw new NotSupportedException();

    public override void Redirect(string sceneName, LoadFrom loadFrom, Tag tag) => throw new NotSupportedException();

    public override Task<Res.ISceneRes?> BeginAdditive() => throw new NotSupportedException();
}
