using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Wobbles a vector, usually a scale: one axis takes fading blows and others answer the opposite way.</summary>
public sealed class IN_MotionJellyEffect : TimedInstruction
{
    private const float MaxDamping = 0.98f;
    private const float MinStopThreshold = 0.025f;

    /// <summary>How late the secondary axes answer without any rigidity, as a share of the wave.</summary>
    private const float MaxLag = 0.33f;

    /// <summary>A vector of two or three components.</summary>
    [Writable]
    public VariableReferenceBase? target;

    public Mode mode;

    /// <summary>How far the first wave presses the primary axis.</summary>
    public FloatRef? changeVal;

    /// <summary>The shape of one wave.</summary>
    public EaseEvalRef? effectCurve = VRef.Basic.EaseEval(
        new AnimationCurveEaseEvaluator(new KeyframeCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0))));

    /// <summary>The length of the first wave, in seconds.</summary>
    public FloatRef? cycleTime = VRef.Basic.Float(0.3f);

    /// <summary>What is left of a wave's intensity and length in the next.</summary>
    public FloatRef? damping = VRef.Basic.Float(0.5f);

    /// <summary>Waves of this intensity or less are left out.</summary>
    public FloatRef? stopThreashold = VRef.Basic.Float(0.3f);

    /// <summary>How strongly and how promptly the secondary axes answer, from 0 to 1.</summary>
    public FloatRef? rigidity = VRef.Basic.Float(0.7f);

    /// <summary>Capture the resting value at every begin, not only at the first.</summary>
    public bool updateInitValueEverytime;

    private readonly MotionValueCache<Vector3> _initValue = new();
    private readonly List<WaveInfo> _primaryWaves = [];
    private readonly List<WaveInfo> _secondaryWaves = [];
    private float _duration = -1;
    private float _rigidity;
    private bool _prewarmed;

    /// <summary>The primary axis, then the secondary ones.</summary>
    public enum Mode
    {
        X_Y,
        X_Z,
        X_YZ,
        Y_X,
        Y_Z,
        Y_XZ,
        Z_X,
        Z_Y,
        Z_XY,
    }

    public override float Duration => _duration;

    /// <summary>Captures the resting value, unless the one captured before is to be kept.</summary>
    public void TryInitValues() => _initValue.SetValue(ReadTarget(), updateInitValueEverytime);

    /// <summary>Captures the resting value anew.</summary>
    public void InitValues() => _initValue.SetValue(ReadTarget(), force: true);

    public override void OnValidate()
    {
        // While a file is being loaded the target cannot be read yet.
        if (State != InstructionState.Created)
            TryInitValues();

        BuildWaves();
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        // A timeline lays its clips out right after initialising them.
        if (stopThreashold.Read() < 1)
            BuildWaves();
    }

    protected override void BeforeReInitialize(ReInitializeOptions options)
    {
        if (options.Force)
            _initValue.ClearValue();
    }

    protected override void OnPrewarm()
    {
        OnValidate();
        _prewarmed = true;
    }

    protected override void OnBegin()
    {
        if (!_prewarmed)
            BuildWaves();

        base.OnBegin();
        TryInitValues();
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        _timeCore.UpdateTime(time);
        var primary = -changeVal.Read() * Strength(_primaryWaves);
        var secondary = changeVal.Read() * _rigidity * Strength(_secondaryWaves);
        Vector3 change = mode switch
        {
            Mode.X_Y => new(primary, secondary, 0),
            Mode.X_Z => new(primary, 0, secondary),
            Mode.X_YZ => new(primary, secondary, secondary),
            Mode.Y_X => new(secondary, primary, 0),
            Mode.Y_Z => new(0, primary, secondary),
            Mode.Y_XZ => new(secondary, primary, secondary),
            Mode.Z_X => new(secondary, 0, primary),
            Mode.Z_Y => new(0, secondary, primary),
            Mode.Z_XY => new(secondary, secondary, primary),
            _ => throw new NotSupportedException($"invalid mode:{mode}"),
        };
        AnyVector.Write(target, _initValue.Value + change);
        return ClockResult;
    }

    private Vector3 ReadTarget() =>
        target is Vector2Ref or Vector3Ref ? AnyVector.Read(target) : throw AnyVector.Unsupported(target);

    private void BuildWaves()
    {
        _primaryWaves.Clear();
        _secondaryWaves.Clear();
        _rigidity = Scalar.Clamp01(rigidity.Read());
        var threshold = MathF.Max(stopThreashold.Read(), MinStopThreshold);
        var decay = MathF.Min(damping.Read(), MaxDamping);
        if (threshold >= 1)
            throw new InvalidOperationException($"{nameof(stopThreashold)} must be below 1, or there is no wave.");

        _duration = 0;
        for (var wave = new WaveInfo(0, cycleTime.Read(), 1); wave.intensity > threshold; wave = wave.Next(decay))
        {
            var lag = (1 - _rigidity) * MaxLag * wave.duration;
            var answer = new WaveInfo(wave.startTime + lag, wave.duration, wave.intensity * _rigidity);
            _primaryWaves.Add(wave);
            _secondaryWaves.Add(answer);
            _duration = MathF.Max(_duration, answer.EndTime);
        }
    }

    /// <summary>The mean over the waves that have started. Those that are over count as 0 and so weaken the later ones.</summary>
    private float Strength(List<WaveInfo> waves)
    {
        var now = _timeCore.TimeElapsed;
        var shape = effectCurve.Evaluator();
        var (sum, started) = (0f, 0);
        foreach (var wave in waves)
        {
            if (now < wave.startTime)
                continue;

            started++;
            if (now <= wave.EndTime && wave.duration > 0)
                sum += wave.intensity * Scalar.Clamp01(shape.Evaluate(0, 1, (now - wave.startTime) / wave.duration));
        }

        return started == 0 ? 0 : sum / started;
    }

    private readonly record struct WaveInfo(float startTime, float duration, float intensity)
    {
        public float EndTime => startTime + duration;

        public WaveInfo Next(float decay) => new(EndTime, duration * decay, intensity * decay);
    }
}
