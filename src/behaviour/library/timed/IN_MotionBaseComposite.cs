namespace CobaltMarten;

/// <summary>The base of motions that have child instructions.</summary>
public abstract class IN_MotionBaseComposite : TimedCompositeInstruction
{
    /// <summary>Capture the start value at every begin, not only at the first.</summary>
    public bool updateInitValueEverytime;

    protected bool _failed;

    /// <inheritdoc cref="IN_MotionBase.FailUnexpectedly"/>
    public void FailUnexpectedly() => _failed = true;

    /// <inheritdoc cref="IN_MotionBase.InitValues"/>
    protected virtual void InitValues()
    {
    }

    /// <inheritdoc cref="IN_MotionBase.DoGoto"/>
    protected abstract void DoGoto(float normalizedTime);

    protected override void OnBegin()
    {
        _failed = false;
        base.OnBegin();
        InitValues();
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        DoGoto(_timeCore.UpdateTime(time));
        return _failed ? EvalResult.Failed : ClockResult;
    }
}
