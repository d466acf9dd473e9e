using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// The timing of every component tween: a pass of <see cref="duration"/> after <see cref="startDelay"/>, shaped per component
/// by a keyframe curve, once, looping or back and forth, forward or in reverse, on the tween's own clock. A kind only
/// captures its target's value at start and writes the current value each frame.
/// </summary>
public abstract class QTMXTweenBase : SceneBehaviour
{
    private const int RandomCurveSlices = 10;
    private const float MinDuration = 0.001f;
    private const float DefaultDuration = 1;

    // The most seconds that a duration or a delay counts: the clock is a float, and past a day or so a frame's time no
    // longer adds to it, so a pass or a delay any longer would never end.
    private const float MaxSeconds = 100_000;

    // A float's bits without its sign, which order its magnitudes as whole numbers do, a NaN's above any number's.
    private const uint MagnitudeBits = 0x7FFF_FFFF;
    private static readonly uint MaxSecondsBits = BitConverter.SingleToUInt32Bits(MaxSeconds);

    /// <summary>The node that the transform kinds move; the tween's own when none is set.</summary>
    public Transform? targetTransform;

    public bool autoPlay;
    public bool useCurrentValueAsStartingValue;

    /// <summary>From and to are offsets to the target's value when the component starts.</summary>
    public bool useRelativeValueBasedOnStartingValue;

    public bool generateRandomCurveBasedOnFromAndTo;
    public Vector3 fromValue;
    public Vector3 toValue;

    /// <summary>Progress 0..1 to the share 0..1 of the way, one curve a component.</summary>
    public KeyframeCurve animationXCurve = LinearCurve();
    public KeyframeCurve animationYCurve = LinearCurve();
    public KeyframeCurve animationZCurve = LinearCurve();

    public TweenerStyle style = TweenerStyle.Once;
    public float startDelay;
    public float duration = DefaultDuration;

    /// <summary>Carried: the tween's time is the engine's scaled frame time, and its values are never scaled.</summary>
    public bool ignoreTimeScale = true;

    /// <summary>Raised when a tween of style Once ends.</summary>
    public CallbackList tweenEndEvent = new();

    [NotAuthored] public Vector3 startingValue;
    [NotAuthored] public Vector3 currentValue;
    [NotAuthored] public Vector3 diffValue;

    /// <summary>Seconds since the pass began, the delay included.</summary>
    [NotAuthored] public float accumulatedTime;

    [NotAuthored] public bool isPlayingReverse;

    /// <summary>The direction of a ping-pong.</summary>
    [NotAuthored] public bool isCurrentAnimationBackwards;

    [NotAuthored] public bool isTweenerPlaying;

    /// <summary>Frames left of a burst.</summary>
    [NotAuthored] public int playingFramesNumber;

    private Routine? _burst;

    // The duration that the frame last worked with, and its reciprocal, by which the frame multiplies rather than divides. At
    // first those of the default, as taken up, so that an authored one is taken up as one set later is.
    private float _timedDuration = DefaultDuration;
    private float _passesPerSecond = 1 / DefaultDuration;

    // Relative values are offset once a start, so that repeated plays do not move the range.
    private bool _offsetApplied;

    // Kinds that shape values themselves are asked for each component; the others take the direct path.
    private readonly bool _ownCurveValues;

    protected QTMXTweenBase() =>
        _ownCurveValues = GetType().GetMethod(
            nameof(GetValueBasedOnAnimationCurve), BindingFlags.Instance | BindingFlags.NonPublic,
                [typeof(KeyframeCurve), typeof(float), typeof(float)])!
            .DeclaringType != typeof(QTMXTweenBase);

    public enum TweenerStyle
    {
        Once,
        Loop,
        PingPong,
    }

    /// <summary>Whether a burst of frames runs this kind while it is not playing.</summary>
    protected virtual bool AdmitsBursts => true;

    /// <summary>Whether the kind's target is there to be written.</summary>
    protected virtual bool HasTarget => true;

    /// <summary>Sets the pass up from code; with <paramref name="autoPlay"/> it plays at once, the delay waited.</summary>
    public QTMXTweenBase Init(Vector3 start, Vector3 end, float time, float delay, bool autoPlay)
    {
        fromValue = start;
        toValue = end;
        startDelay = delay;
        duration = time;
        accumulatedTime = 0;
        tweenEndEvent = new();
        _offsetApplied = false;
        Init();
        if (autoPlay)
        {
            Init();
            isPlayingReverse = false;
            isTweenerPlaying = true;
        }

        return this;
    }

    public QTMXTweenBase InitWithEndEvent(Vector3 start, Vector3 end, float time, float delay, Action endEvent, bool autoPlay)
    {
        Init(start, end, time, delay, autoPlay);
        tweenEndEvent.AddListener(endEvent);
        return this;
    }

    /// <summary>The same, and the node is destroyed when the pass ends.</summary>
    public QTMXTweenBase InitAutoDestroyNode(Vector3 start, Vector3 end, float time, float delay, bool autoPlay)
    {
        var endEvent = tweenEndEvent;
        Init(start, end, time, delay, autoPlay);
        tweenEndEvent = endEvent;
        tweenEndEvent.AddListener(DestroyNode);
        return this;
    }

    /// <summary>The same, and this component is destroyed when the pass ends.</summary>
    public QTMXTweenBase InitAutoDestroyComponent(Vector3 start, Vector3 end, float time, float delay, bool autoPlay)
    {
        var endEvent = tweenEndEvent;
        Init(start, end, time, delay, autoPlay);
        tweenEndEvent = endEvent;
        tweenEndEvent.AddListener(DestroyComponent);
        return this;
    }

    /// <summary>Plays forward at once, the delay skipped.</summary>
    public void Play() => StartPass(reverse: false, skipDelay: true);

    public void PlayReverse() => StartPass(reverse: true, skipDelay: true);

    public void PlayWithDelay() => StartPass(reverse: false, skipDelay: false);

    public void PauseTweener() => isTweenerPlaying = false;

    public void ResumeTweener() => isTweenerPlaying = true;

    public void ResetTweener()
    {
        accumulatedTime = 0;
        isPlayingReverse = false;
        diffValue = toValue - fromValue;
    }

    /// <summary>Exchanges from and to; the next initialisation works out the difference.</summary>
    public virtual void SwitchFromAndTo() => (fromValue, toValue) = (toValue, fromValue);

    public void SetToBeginning() => accumulatedTime = Delay;

    public void SetToEndding() => accumulatedTime = Delay + duration;

    /// <summary>Jumps to a share of the pass, at most 0.99, and writes the value there at once.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The share is not a number; the pass is left as it was.</exception>
    public void SetToPercentagePoint(float percent)
    {
        if (float.IsNaN(percent))
        {
            throw new ArgumentOutOfRangeException(
                nameof(percent), percent, $"{GetType().Name} on {Node.Name}: the share of the pass is not a number");
        }

        accumulatedTime = Delay + Math.Clamp(percent, 0, 0.99f) * duration;
        CalculateCurrentValue();
        UpdateTweener();
    }

    public float GetCurrentPercentage() => Scalar.Clamp01((accumulatedTime - Delay) / duration);

    public Vector3 GetCurrentValue() => currentValue;

    /// <summary>Replaces every listener of the end event by the action given.</summary>
    public void SetTweenEndEvent(Action? action)
    {
        tweenEndEvent.RemoveAllListeners();
        if (action is not null)
            tweenEndEvent.AddListener(action);
    }

    /// <summary>Runs the tween for this many frames while it is not playing.</summary>
    public void BurstTweenBasedOnFrames(int framesNum) => playingFramesNumber = framesNum;

    /// <summary>Plays for this many seconds of scaled time, replacing a running burst.</summary>
    public void BurstTweenBasedOnTime(float time)
    {
        _burst?.Stop();
        _burst = StartRoutine(BurstTweenBasedOnTimeRoutine(time));
    }

    /// <summary>What the kind reads of its target when the component starts: the starting value, and from if asked.</summary>
    protected abstract void PreStart();

    /// <summary>Writes <see cref="currentValue"/> to the target once the delay has passed.</summary>
    protected abstract void UpdateTweener();

    /// <summary>Finds the kind's target when the component is created.</summary>
    protected virtual void FindTarget()
    {
    }

    /// <summary>Begins a pass from the current settings.</summary>
    protected virtual QTMXTweenBase Init()
    {
        accumulatedTime = 0;
        if (useRelativeValueBasedOnStartingValue && !_offsetApplied)
        {
            fromValue += startingValue;
            toValue += startingValue;
            _offsetApplied = true;
        }

        diffValue = toValue - fromValue;
        currentValue = fromValue;
        if (generateRandomCurveBasedOnFromAndTo)
        {
            GenerateRandomCurve(animationXCurve, RandomCurveSlices);
            GenerateRandomCurve(animationYCurve, RandomCurveSlices);
            GenerateRandomCurve(animationZCurve, RandomCurveSlices);
        }

        return this;
    }

    /// <summary>Works out the value at the current time; the pass ends, loops or turns when its time is over.</summary>
    /// <remarks>
    /// Small enough for the frame callback to take in, where it is not overridden: the turns of a pass and the kinds that
    /// shape values themselves are calls.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected virtual void CalculateCurrentValue()
    {
        // The timing is taken up once here, for the end check and the progress both: between them only the end of a pass
        // runs code of the author's, and it takes the timing up again after that.
        var length = Length;
        if (accumulatedTime < startDelay)
            return;

        if (accumulatedTime - startDelay > length)
            EndPass();

        if (_ownCurveValues)
            currentValue = OwnCurveValues();
        else
            TakeSampledValues();

        PostCurrentValueCalculation();
    }

    protected virtual void PostCurrentValueCalculation()
    {
    }

    /// <summary>The pass's time is over: it ends, loops or turns.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EndPass()
    {
        accumulatedTime -= duration;
        var end = float.NaN;
        switch (style)
        {
            case TweenerStyle.Once:
                end = accumulatedTime = startDelay + duration;
                isTweenerPlaying = false;
                tweenEndEvent.InvokeUnguarded();
                break;
            case TweenerStyle.PingPong:
                isCurrentAnimationBackwards = !isCurrentAnimationBackwards;
                break;
        }

        // A pass shorter than a frame ends once a frame, and the time beyond the next pass is counted in whole passes, so that
        // the clock stays within two passes, where it would run ahead by each frame's remainder, and reads the curve where
        // counting each pass would have: a ping-pong turns for each of those passes as well. The end event's listeners may
        // have set the timing, so it is taken up again first. A pass of style Once has no next one: one that they shortened
        // stands at its new end, where a part of the way into a next pass would read short of the end on a wrapping curve,
        // and so does one that they lengthened and left ended where it ended, which would read a part of the way back.
        var length = Length;
        var beyond = accumulatedTime - startDelay - length;
        if (style == TweenerStyle.Once && (beyond > 0 || !isTweenerPlaying && accumulatedTime == end))
        {
            accumulatedTime = startDelay + length;
        }
        else if (beyond > 0)
        {
            var rest = beyond % length;
            accumulatedTime = startDelay + length + rest;
            if (style == TweenerStyle.PingPong && MathF.Round((beyond - rest) / length) % 2 == 1)
                isCurrentAnimationBackwards = !isCurrentAnimationBackwards;
        }
    }

    private void TakeSampledValues()
    {
        // The line that most curves are gives the clamped progress, the same for all three; the others take a call.
        var progress = TakenProgress();
        if (!CurveSampler.AreLines(animationXCurve, animationYCurve, animationZCurve))
        {
            currentValue = CurveValues(progress);
            return;
        }

        var clamped = Scalar.Clamp01(progress);
        currentValue = new(
            clamped * diffValue.x + fromValue.x, clamped * diffValue.y + fromValue.y, clamped * diffValue.z + fromValue.z);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 CurveValues(float progress)
    {
        var clamped = Scalar.Clamp01(progress);
        return new(
            CurveSampler.Sample(animationXCurve, progress, clamped) * diffValue.x + fromValue.x,
            CurveSampler.Sample(animationYCurve, progress, clamped) * diffValue.y + fromValue.y,
            CurveSampler.Sample(animationZCurve, progress, clamped) * diffValue.z + fromValue.z);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 OwnCurveValues() => new(
        GetValueBasedOnAnimationCurve(animationXCurve, diffValue.x, fromValue.x),
        GetValueBasedOnAnimationCurve(animationYCurve, diffValue.y, fromValue.y),
        GetValueBasedOnAnimationCurve(animationZCurve, diffValue.z, fromValue.z));

    /// <summary>The curve at the pass's progress, from <paramref name="from"/> by <paramref name="diff"/>.</summary>
    protected virtual float GetValueBasedOnAnimationCurve(KeyframeCurve curve, float diff, float from)
    {
        var progress = Progress();
        return CurveSampler.Sample(curve, progress) * diff + from;
    }

    /// <summary>Replaces the keys by <paramref name="slices"/> + 1 random ones, evenly spaced over 0..1.</summary>
    protected static void GenerateRandomCurve(KeyframeCurve curve, int slices)
    {
        while (curve.Length > 0)
            curve.RemoveKey(curve.Length - 1);

        for (var i = 0; i <= slices; i++)
            curve.AddKey(i / (float)slices, SharedRandom.Value);
    }

    protected override void OnCreated()
    {
        targetTransform ??= Transform;
        FindTarget();
    }

    protected override void OnStart()
    {
        _offsetApplied = false;
        PreStart();
        Init();
        if (autoPlay)
            isTweenerPlaying = true;
    }

    /// <remarks>
    /// Every sealed kind overrides it with a call of this one, which takes it in: the kind is known there, so its steps are
    /// called directly, or taken in too, rather than looked up for each tween in each frame. A test holds every kind to it.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected override void OnFrame()
    {
        if (!isTweenerPlaying)
        {
            if (!HasTarget || !AdmitsBursts || playingFramesNumber < 1)
                return;

            playingFramesNumber--;
        }
        else if (!HasTarget)
        {
            return;
        }

        CalculateCurrentValue();
        accumulatedTime += Time.Delta;
        UpdateTweener();
    }

    /// <summary>The share of the pass, running backward when the ping-pong direction and the reverse flag differ.</summary>
    private float Progress()
    {
        _ = Length;
        return TakenProgress();
    }

    /// <summary>As <see cref="Progress"/>, where the timing has been taken up since anything could last have set it.</summary>
    private float TakenProgress()
    {
        // A pass's end is exactly 1, as a division gives it, where a product with the reciprocal might miss it by a hair. The
        // clock of a pass that has ended may read a hair past its end, as the delay and the duration sum with rounding; it
        // reads the end, where a curve that wraps past its ends would take it for the start of a pass that never runs. A
        // loop's clock past the end is where the loop is.
        var elapsed = accumulatedTime - startDelay;
        if (elapsed > duration && style == TweenerStyle.Once)
            elapsed = duration;

        var position = isCurrentAnimationBackwards == isPlayingReverse ? elapsed : duration - elapsed;
        return position == duration ? 1 : position * _passesPerSecond;
    }

    /// <summary>
    /// The duration that the pass runs for, taken up with the delay when it was set since the last use, or the delay is none
    /// or past counting: a duration shorter than the shortest, or none, becomes the shortest, and one longer than the clock
    /// counts the longest.
    /// </summary>
    /// <remarks>
    /// A change of duration is told by its bits, which any change alters, a NaN among them since none is ever taken up. A
    /// delay needs no memory of its own, which would make every tween larger: what it becomes depends on it alone.
    /// </remarks>
    private float Length
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (BitConverter.SingleToUInt32Bits(duration) != BitConverter.SingleToUInt32Bits(_timedDuration)
                || (BitConverter.SingleToUInt32Bits(startDelay) & MagnitudeBits) > MaxSecondsBits)
            {
                TakeTiming();
            }

            return duration;
        }
    }

    /// <summary>The delay, taken up as <see cref="Length"/> takes it: none is 0, one past the clock's count its most.</summary>
    private float Delay
    {
        get
        {
            _ = Length;
            return startDelay;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TakeTiming()
    {
        duration = duration >= MinDuration ? MathF.Min(duration, MaxSeconds) : MinDuration;
        startDelay = float.IsNaN(startDelay) ? 0 : Math.Clamp(startDelay, -MaxSeconds, MaxSeconds);
        (_timedDuration, _passesPerSecond) = (duration, 1 / duration);
    }

    // Made in one piece, so that the keys, which every frame reads, lie beside their curve.
    private static KeyframeCurve LinearCurve() => new() { keys = [new(0, 0, 0, 1), new(1, 1, 1, 0)] };

    private void StartPass(bool reverse, bool skipDelay)
    {
        Init();
        isPlayingReverse = reverse;
        isTweenerPlaying = true;
        if (skipDelay)
            accumulatedTime = Delay;
    }

    private IEnumerator BurstTweenBasedOnTimeRoutine(float time)
    {
        isTweenerPlaying = true;
        yield return Wait.Seconds(time);
        _burst = null;
        isTweenerPlaying = false;
    }

    private void DestroyNode()
    {
        Node.SetActive(false);
        StopAllRoutines();
        Node.Destroy();
    }

    private void DestroyComponent()
    {
        Enabled = false;
        StopAllRoutines();
        Destroy();
    }
}
