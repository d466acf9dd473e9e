using static CobaltMarten.InstructionRunTracker;

namespace CobaltMarten;

/// <summary>Evaluates instructions that are added at any time, each until it ends or is removed.</summary>
public sealed class InstructionsRunnerUnit : LogicUnitBase
{
    public RunningMode runningMode = RunningMode.Parallel;

    private readonly List<InstructionRunTracker> _trackers = [];
    private readonly List<InstructionRunTracker> _pendingRemoves = [];
    private InitializeContext _context;
    private bool _isTicking;

    public enum RunningMode
    {
        Sequence,
        Parallel,
    }

    /// <summary>Runs an instruction from the next tick on. One that cannot run gets an empty tracker.</summary>
    public InstructionRunTracker AddInstruction(Instruction instr)
    {
        ArgumentNullException.ThrowIfNull(instr);
        if (GetTracker(instr) is { } existing)
            return existing;

        if (instr.Destroyed || instr.State is InstructionState.ErrorEncountered or InstructionState.Disposed)
        {
            DLog.LogError($"重复添加发生错误的、或已经销毁的Instruction:{instr.GetType().FullName}");
            return new InstructionRunTracker();
        }

        if (instr.State == InstructionState.Created)
            instr.TryInitialize(this, _context, onlyEssentials: false);

        var tracker = new InstructionRunTracker(this, instr);
        _trackers.Add(tracker);
        return tracker;
    }

    public InstructionRunTracker? GetTracker(Instruction? instr)
    {
        foreach (var tracker in _trackers)
        {
            if (tracker.Instruction == instr)
                return tracker;
        }

        return null;
    }

    /// <summary>Cancels a tracker; during a tick, at the end of it. The instruction is left as it is.</summary>
    public void Remove(InstructionRunTracker? tracker)
    {
        if (tracker?.unit is null)
            return;

        if (tracker.unit != this)
            DLog.LogError("tracker的父容器不是当前RunnerUnit，你传参传错了");
        else if (_isTicking)
            _pendingRemoves.Add(tracker);
        else if (_trackers.Remove(tracker))
            tracker.InvokeCompleteCallbacks(CompleteType.Cancelled);
    }

    public override void OnValidate()
    {
    }

    // Instructions report to the owner's collector. An error pushed to the unit's own would stop all the others too.
    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) => _context = ctx.WithName(null);

    protected override void OnRun() => Tick(default);

    protected override void OnStop()
    {
        if (_isTicking)
        {
            _pendingRemoves.AddRange(_trackers);
            return;
        }

        foreach (var tracker in Enumerable.Reverse(_trackers).ToList())
            Remove(tracker);
    }

    protected override void OnTick(TimeSession timeSession)
    {
        // A callback that disables and enables the node resumes this unit, and resuming ticks.
        if (_isTicking)
            return;

        _isTicking = true;
        try
        {
            EvaluateTrackers(timeSession);
            CancelPending();
        }
        finally
        {
            _isTicking = false;
        }
    }

    protected override void OnDispose()
    {
        _trackers.Clear();
        _pendingRemoves.Clear();
    }

    private void EvaluateTrackers(TimeSession time)
    {
        var index = 0;
        while (index < _trackers.Count)
        {
            var tracker = _trackers[index];
            var instruction = tracker.Instruction!;
            if (instruction.State is InstructionState.Ready or InstructionState.Evaluating or InstructionState.Ended)
                Evaluate(tracker, instruction, time);

            if (instruction.IsFinished)
            {
                var ended = instruction.State == InstructionState.Ended;
                tracker.InvokeCompleteCallbacks(ended ? CompleteType.Success : CompleteType.Failure);
                _trackers.Remove(tracker);
            }
            else if (runningMode == RunningMode.Sequence)
            {
                return;
            }
            else
            {
                index++;
            }
        }
    }

    private void Evaluate(InstructionRunTracker tracker, Instruction instruction, TimeSession time)
    {
        if (instruction.Evaluate(time) == EvalResult.Failed && !tracker.dismissFailResult)
            DLog.Log($"<color=#ff6600>指令执行时返回值为Failed：{instruction.GetDisplayName()}</color>", RootObject);

        tracker.InvokeTickCallbacks();
    }

    private void CancelPending()
    {
        // By index, because a callback may cancel more.
        for (var i = 0; i < _pendingRemoves.Count; i++)
        {
            var tracker = _pendingRemoves[i];
            tracker.InvokeCompleteCallbacks(CompleteType.Cancelled);
            _trackers.Remove(tracker);
        }

        _pendingRemoves.Clear();
    }
}
