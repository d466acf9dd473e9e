namespace ScriptRuntime.Kelpmoor.TimeSystem;

/// <summary>
/// Polls a condition until it holds or the time limit runs out. When both happen in one pass, both callbacks run.
/// </summary>
public sealed class CheckTimeHandler(
    object? refObj, object target, Func<object, bool>? checker, Action? onComplete, Action? onTimeout, float timeLimit)
    : TimeoutHandler(refObj, onTimeout, timeLimit)
{
    private bool _success = checker is null;

    public override bool Complete => _success || base.Complete;

    public override void Handle(float t)
    {
        _success = checker?.Invoke(target) ?? true;
        if (_success)
            onComplete?.Invoke();

        base.Handle(t);
    }
}
