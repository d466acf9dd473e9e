namespace CobaltMarten;

/// <summary>The base of instructions that apply a value for each moment of an authored duration.</summary>
public abstract class IN_MotionBase : TimedInstruction
{
    /// <summary>In seconds. Without a usable one the motion applies its end value and succeeds at once.</summary>
    public FloatRef? duration = VRef.Basic.Float(1);

    protected bool _failed;

    /// <summary>Where a motion starts, and what its ease means.</summary>
    public enum Method
    {
        FromTo,

        /// <summary>From the value that the result holds.</summary>
        To,

        /// <summary>The ease itself is the value.</summary>
        AlongCurve,
    }

    public override float Duration => duration.ValueOr(0);

    /// <summary>The curve's own value, on top of <paramref name="value"/> when relative.</summary>
    public static float GetValue(float value, bool animate, EaseEvalRef? evaluator, float normalizedTime, bool relative) =>
        animate ? evaluator.Evaluator().Evaluate(0, 1, normalizedTime) + (relative ? value : 0) : value;

    /// <summary>The eased value between two others.</summary>
    public static float GetValue(float from, float to, bool animate, EaseEvalRef? evaluator, float normalizedTime) =>
        animate ? evaluator.Evaluator().Evaluate(from, to, normalizedTime) : from;

    /// <summary>Makes the current or next evaluation of this run fail.</summary>
    public void FailUnexpectedly() => _failed = true;

    /// <summary>Captures start values, at every begin.</summary>
    protected abstract void InitValues();

    /// <summary>Applies the value for a moment, at every evaluation including the last.</summary>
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
