namespace ScriptRuntime.Kelpmoor.TimeSystem;

/// <summary>Calls an action once, when its time has run out.</summary>
public class TimeoutHandler(object? refObj, Action? action, float timeout) : TPKMTimeHandlerBase(refObj)
{
    private float _timeLeft = timeout;

    public override bool Complete => base.Complete || _timeLeft <= 0;

    public override void Handle(float t)
    {
        _timeLeft -= t;
        try
        {
            if (_timeLeft <= 0)
                action?.Invoke();
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }

    protected override void Reset() => _timeLeft = 0;
}
