/*
 * Drives an inner InstructionStackCore from this instruction's own clock, so a host timeline sees
 * one clip as long as all inner passes. Beginning puts the inner playhead at the end it plays
 * from, and each evaluation walks it to the clock's playhead.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Plays a whole timeline as one timed instruction.</summary>
public sealed class IN_NestedInstructionStack : TimedInstruction, IValidated
{
    public BoolRef? retrospect;

    [Authored]
    private InstructionStackCore _core = new();

    public override float Duration => _core.fullDuration;

    public override float NormalizedTime => _core.NormalizedTime(whenEmpty: 1);

    public override void OnValidate()
    {
        // An endless count would make Duration infinite and leave a host no place to append the
        // next clip.
        if (_core.loops.CheckValid(writable: true) && _core.loops.Value < 0)
        {
            _core.loops.Value = 1;
            DLog.LogError("嵌套动效栈不支持无限循环！已自动设置成1。");
        }

        _core.OnValidate();
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        _core.Initialize(RootLogicUnit, ctx, onlyEssentials);
        (_core.useUnscaledTime, _core.reversePlay) = (UseUnscaledDeltaTime, IsReverse);
    }

    protected override void BeforeReInitialize(ReInitializeOptions options) => _core.ReInitialize(RootLogicUnit, options);

    protected override void OnBegin()
    {
        base.OnBegin();
        // Reversed, three passes of 2 s start at time 6 with index 3, one past the last pass.
        var passes = _core.Loops < 0 ? 1 : _core.Loops;
        (_core.CurrentFullTime, _core.CurrentLoopCount) = IsReverse ? (Duration, passes) : (0, 0);
    }

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        _timeCore.UpdateTime(time);
        _core.FullProcessClips(_timeCore.Playhead, retrospect.ValueOr(false), isGoto: false);
        return ClockResult;
    }

    protected override void OnDispose() => _core.DisposeClips();
}
