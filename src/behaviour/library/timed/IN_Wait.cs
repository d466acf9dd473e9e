namespace CobaltMarten;

/// <summary>Succeeds when its duration has run out.</summary>
public sealed class IN_Wait : IN_MotionBase
{
    protected override void InitValues()
    {
    }

    protected override void DoGoto(float normalizedTime)
    {
    }
}
