namespace CobaltMarten;

/// <summary>Plays its instructions one after another or side by side, once or in a loop.</summary>
public class SimpleLogicUnit : InstructionListUnit
{
    public bool loop;
    public PlayMode playMode;
    public bool stopOnFailed;

    private bool _noTimedInstrs = true;
    private bool _justReset;
    private bool _justFinished;

    public enum PlayMode
    {
        Sequence,
        Parallel,
    }

    public void AddInstruction(Instruction instruction)
    {
        if (_instructions.Contains(instruction))
            throw new ArgumentException("重复添加instruction");

        _instructions.Add(instruction);
    }

    public void SetInstructions(IEnumerable<Instruction> instructions)
    {
        if (!Destroyed)
            _instructions = [.. instructions];
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        foreach (var instruction in _instructions)
        {
            instruction.TryInitialize(this, ctx, onlyEssentials);
            if (_noTimedInstrs && instruction is ITimebasedInstruction { Duration: > 0 })
                _noTimedInstrs = false;
        }
    }

    protected override void OnRun()
    {
        if (_lastState == LogicUnitState.Paused)
            return;

        _justReset = true;
        for (var i = 0; i < _instructions.Count; i++)
        {
            var instruction = _instructions[i];
            instruction.ResetState();
            instruction.Prewarm();
        }
    }

    protected override void OnTick(TimeSession timeSession)
    {
        if (loop && _justFinished)
        {
            _justFinished = false;
            return;
        }

        var isFirstPass = _justReset;
        _justReset = false;
        if (!EvaluateUnfinished(timeSession))
            return;

        Stop();
        if (!loop)
            return;

        // Run ticks at once. A run that takes no time would finish and restart in that tick, without end.
        _justFinished = _noTimedInstrs || isFirstPass;
        Run();
    }

    protected override void OnDispose()
    {
        foreach (var instruction in _instructions)
            instruction?.Dispose();

        _instructions = [];
    }

    /// <summary>Makes one pass and tells whether every instruction has finished.</summary>
    private bool EvaluateUnfinished(TimeSession time)
    {
        var allFinished = true;

        // By index, because an instruction may change the list, or pause, stop or destroy this unit.
        for (var i = 0; i < _instructions.Count; i++)
        {
            var instruction = _instructions[i];
            if (instruction.IsFinished)
                continue;

            if (State != LogicUnitState.Running)
                return false;

            var result = instruction.Evaluate(time);
            if (result == EvalResult.Failed && stopOnFailed)
            {
                Stop();
                return false;
            }

            if (result == EvalResult.Running && playMode == PlayMode.Sequence)
                return false;

            allFinished &= instruction.IsFinished;
        }

        return allFinished;
    }
}
