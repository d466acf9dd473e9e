using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Eases a flag as a number: it changes when the number comes close to 0 or to 1.</summary>
public sealed class IN_MotionBool : IN_ConvMotionBase<IN_MotionFloat, FloatRef, float>
{
    public BoolRef? resultValue;

    private readonly FloatRef _result = VRef.Basic.Float(0);

    [Authored]
    private float _epsilon = 0.05f;

    protected override FloatRef GetResultRef() => _result;

    protected override void BeforeBegin() => _result.Value = resultValue.Read() ? 1 : 0;

    protected override void DoGoto(float normalizedTime)
    {
        base.DoGoto(normalizedTime);
        if (MathF.Abs(_result.Value) <= _epsilon)
            resultValue.Required().Value = false;
        else if (MathF.Abs(_result.Value - 1) <= _epsilon)
            resultValue.Required().Value = true;
    }
}
