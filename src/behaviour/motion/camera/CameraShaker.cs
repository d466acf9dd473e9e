namespace CobaltMarten;

/// <summary>Shakes whatever its shaker's target names, as strongly and as fast as each signal says.</summary>
public sealed class CameraShaker : CameraEffect<CameraShakerRadioReceiver, CameraShakeModulation>
{
    /// <summary>A note for authoring tools; the shaker's target decides what moves.</summary>
    public ShakeType shakeType;

    public IN_MotionWaveMoverVector shaker = new();

    private float _initAmplitude;
    private float _initFrequency;

    public enum ShakeType
    {
        LocalPosition,
        Position,
        LocalRotation,
        Rotation,
        Custom,
    }

    protected override Instruction PrepareMotion() => shaker;

    protected override void RecordInitialValues() =>
        (_initAmplitude, _initFrequency) = (shaker.masterAmplitude.Read(), shaker.masterFrequency.Read());

    protected override void Modulate(CameraShakeModulation signal)
    {
        shaker.masterAmplitude.Required().Value = _initAmplitude * signal.ampMultiplier;
        shaker.masterFrequency.Required().Value = _initFrequency * signal.freqMultiplier;
        if (signal.duration > 0)
            shaker.duration.Required().Value = signal.duration;

        if (!signal.forceRestart || LogicUnit.State != LogicUnitState.Running)
            return;

        // The next run takes the target's value as its resting place, so it must not be left in mid-wave.
        LogicUnit.Stop();
        if (shaker.gotoInitValOnEnd.ValueOr(false))
            shaker.RestoreInitValue();
    }
}
