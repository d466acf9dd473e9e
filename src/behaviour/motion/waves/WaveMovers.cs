using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of motions that drive a variable with waves for their duration.</summary>
public abstract class IN_MotionWaveMoverBase : IN_MotionBase
{
    public FloatRef? masterAmplitude = VRef.Basic.Float(1);
    public FloatRef? masterFrequency = VRef.Basic.Float(1);

    /// <summary>In seconds.</summary>
    public FloatRef? masterOffset = VRef.Basic.Float(1);

    public BoolRef? gotoInitValOnEnd = VRef.Basic.Bool(true);

    /// <summary>Start every run at the same phase, not at one that follows the application's clock.</summary>
    public BoolRef? alwaysStartFrom0 = VRef.Basic.Bool(false);

    public BoolRef? useAttenuation;

    /// <summary>Scales the wave over the course of the motion.</summary>
    public EaseEvalRef? attenuation = TweenEaseEvaluator.Inline(Lib.Ease.OutCubic, reverse: true);

    private float _baseTime;

    /// <summary>Writes back the value that the target had when the latest run began.</summary>
    public abstract void RestoreInitValue();

    protected abstract void ApplyWaves(float normalizedTime);

    protected override void OnBegin()
    {
        base.OnBegin();
        _baseTime = alwaysStartFrom0.ValueOr(false) ? 0 : (float)Time.Now;
    }

    protected sealed override void DoGoto(float normalizedTime)
    {
        if (IsEndOfMotion && gotoInitValOnEnd.ValueOr(false))
            RestoreInitValue();
        else
            ApplyWaves(normalizedTime);
    }

    protected float Sample(IWaveGenerator generator, float normalizedTime)
    {
        var waveTime = _baseTime + masterOffset.Read() + masterFrequency.Read() * normalizedTime * Duration;
        var fades = useAttenuation.ValueOr(false) && attenuation.CheckValid();
        var strength = fades ? attenuation.Evaluator().Evaluate(0, 1, normalizedTime) : 1;
        return strength * (masterAmplitude.Read() * generator.Evaluate(waveTime));
    }
}

/// <summary>Sets a number to a wave's value. The start value is not added.</summary>
public sealed class IN_MotionWaveMoverFloat : IN_MotionWaveMoverBase
{
    public FloatRef? target;
    public IWaveGenerator? waveGenerator;

    private float _initValue;

    public override void RestoreInitValue() => target.Required().Value = _initValue;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => waveGenerator.Required();

    protected override void InitValues() => _initValue = target.Read();

    protected override void ApplyWaves(float normalizedTime) =>
        target.Required().Value = Sample(waveGenerator.Required(), normalizedTime);
}

/// <summary>Swings the components of a vector or a colour about their start values.</summary>
public sealed class IN_MotionWaveMoverVector : IN_MotionWaveMoverBase
{
    private const int ColorChannels = 4;

    public VariableReferenceBase? target;
    public BoolRef? moveX = VRef.Basic.Bool(true);
    public BoolRef? moveY = VRef.Basic.Bool(true);
    public BoolRef? moveZ = VRef.Basic.Bool(true);
    public BoolRef? moveW = VRef.Basic.Bool(true);

    /// <summary>Drive every axis with <see cref="xWaveGenerator"/>.</summary>
    public BoolRef? useSameWave = VRef.Basic.Bool(true);

    public IWaveGenerator? xWaveGenerator;
    public IWaveGenerator? yWaveGenerator;
    public IWaveGenerator? zWaveGenerator;
    public IWaveGenerator? wWaveGenerator;

    private Vector4 _initValue;
    private int _vecSize;
    private bool _sameWave;

    public override void RestoreInitValue() => Write(_initValue);

    /// <summary>A moved axis without a wave is an error before the motion starts, not at the step that needs it.</summary>
    protected override void OnBegin()
    {
        base.OnBegin();
        for (var axis = 0; axis < (_sameWave ? 1 : _vecSize); axis++)
        {
            if (_sameWave || Moves(axis))
                GeneratorOf(axis);
        }
    }

    protected override void InitValues()
    {
        (_initValue, _vecSize) = target is ColorRef color
            ? ((Vector4)color.Value, ColorChannels)
            : (AnyVector.Read(target), AnyVector.SizeOf(target));
        _sameWave = useSameWave.Read();
    }

    protected override void ApplyWaves(float normalizedTime)
    {
        var value = _initValue;
        for (var axis = 0; axis < _vecSize; axis++)
        {
            if (Moves(axis))
                value[axis] += Sample(GeneratorOf(_sameWave ? 0 : axis), normalizedTime);
        }

        Write(value);
    }

    private bool Moves(int axis) => axis switch
    {
        0 => moveX.Read(),
        1 => moveY.Read(),
        2 => moveZ.Read(),
        _ => moveW.Read(),
    };

    private IWaveGenerator GeneratorOf(int axis) => axis switch
    {
        0 => xWaveGenerator.Required(),
        1 => yWaveGenerator.Required(),
        2 => zWaveGenerator.Required(),
        _ => wWaveGenerator.Required(),
    };

    private void Write(Vector4 value)
    {
        if (target is ColorRef color)
            color.Value = value;
        else
            AnyVector.Write(target, value);
    }
}
