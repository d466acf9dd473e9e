namespace CobaltMarten;

/// <summary>An instruction assembled in code from children, which each step drives before or after its own work.</summary>
public abstract class CompositeInstruction : Instruction
{
    private readonly List<CompositeData> _instructions = [];
    private bool _compositeComplete;

    [Flags]
    public enum StageFlag
    {
        None = 0,
        Initialize = 1,

        /// <summary>Not consulted: a child begins when it is first evaluated.</summary>
        Begin = 2,
        Evaluate = 4,
        End = 8,
        Reset = 16,
        Prewarm = 32,
        All = 255,
    }

    /// <summary>Whether the composite's own result stands whatever its children answer.</summary>
    protected virtual bool DontRespectChildrenFailure => false;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        // Once more than on other instructions, so that the composition can use what the hook prepares.
        BeforeInitialize(ctx, onlyEssentials);
        if (!_compositeComplete)
        {
            _instructions.Clear();
            StartComposition();
            _compositeComplete = true;
        }

        foreach (var child in Before(StageFlag.Initialize))
            child.TryInitialize(RootLogicUnit, ctx, onlyEssentials);

        base.Initialize(ctx, onlyEssentials);
        foreach (var child in After(StageFlag.Initialize))
            child.TryInitialize(RootLogicUnit, ctx, onlyEssentials);
    }

    public override void Prewarm()
    {
        foreach (var child in Before(StageFlag.Prewarm))
            child.Prewarm();

        base.Prewarm();
        foreach (var child in After(StageFlag.Prewarm))
            child.Prewarm();
    }

    /// <summary>Returns the combined result; <see cref="Instruction.EvalResult"/> keeps the composite's own.</summary>
    public sealed override EvalResult Evaluate(TimeSession time)
    {
        try
        {
            if (State is InstructionState.Ready or InstructionState.Ended)
                BeforeBegin();

            BeforeEvaluate();
        }
        catch (Exception failure)
        {
            EncounterError(failure);
            return EvalResult.Failed;
        }

        foreach (var child in Before(StageFlag.Evaluate))
            child.Evaluate(time);

        var own = base.Evaluate(time);
        foreach (var child in After(StageFlag.Evaluate))
            child.Evaluate(time);

        try
        {
            AfterEvaluate(ref own);
            return DeterminEvalResult(own);
        }
        catch (Exception failure)
        {
            EncounterError(failure);
            return EvalResult.Failed;
        }
    }

    public sealed override void End()
    {
        foreach (var child in Before(StageFlag.End))
            child.End();

        base.End();
        foreach (var child in After(StageFlag.End))
            child.End();
    }

    public sealed override void ResetState()
    {
        foreach (var child in Before(StageFlag.Reset))
            child.ResetState();

        base.ResetState();
        foreach (var child in After(StageFlag.Reset))
            child.ResetState();
    }

    /// <summary>Fails if the composite or any evaluated child failed, succeeds once all did, and runs otherwise.</summary>
    public virtual EvalResult DeterminEvalResult(EvalResult result)
    {
        if (result == EvalResult.Failed || DontRespectChildrenFailure)
            return result;

        foreach (var entry in _instructions)
        {
            if ((entry.stageFlags & StageFlag.Evaluate) == 0)
                continue;

            if (entry.instruction.EvalResult == EvalResult.Failed)
                return EvalResult.Failed;

            if (entry.instruction.EvalResult == EvalResult.Running)
                result = EvalResult.Running;
        }

        return result;
    }

    /// <summary>Adds a child for some stages. The last flags name those in which it follows the composite.</summary>
    protected void AddInstruction(Instruction instr, StageFlag stageFlags, StageFlag afterInvokationFlags)
    {
        if (IndexOf(instr) >= 0)
            throw new ArgumentException("重复添加instrcution");

        _instructions.Add(new CompositeData(stageFlags, afterInvokationFlags, instr));
    }

    protected void ChangeStageFlags(Instruction instr, StageFlag stageFlags)
    {
        if (IndexOf(instr) is >= 0 and var index)
            _instructions[index] = _instructions[index] with { stageFlags = stageFlags };
    }

    protected void ChangeAfterInvokationFlags(Instruction instr, StageFlag afterInvokationFlags)
    {
        if (IndexOf(instr) is >= 0 and var index)
            _instructions[index] = _instructions[index] with { afterInvokationFlags = afterInvokationFlags };
    }

    /// <summary>Adds the children. Runs at the first initialisation and at every forced one.</summary>
    protected virtual void StartComposition()
    {
    }

    protected virtual void BeforeBegin()
    {
    }

    protected virtual void BeforeEvaluate()
    {
    }

    /// <summary>May change the composite's own result before the children's are weighed in.</summary>
    protected virtual void AfterEvaluate(ref EvalResult result)
    {
    }

    /// <summary>For subclasses that evaluate children themselves; the composite does not call it.</summary>
    protected virtual void OnChildInstructionFailed(Instruction child)
    {
    }

    protected override void BeforeReInitialize(ReInitializeOptions options)
    {
        if (options.Force)
            _compositeComplete = false;
    }

    private int IndexOf(Instruction child)
    {
        for (var i = 0; i < _instructions.Count; i++)
        {
            if (_instructions[i].instruction == child)
                return i;
        }

        return -1;
    }

    private StagedChildren Before(StageFlag stage) => new(_instructions, stage, after: false);

    private StagedChildren After(StageFlag stage) => new(_instructions, stage, after: true);

    private readonly record struct CompositeData(StageFlag stageFlags, StageFlag afterInvokationFlags, Instruction instruction);

    /// <summary>The children on one side of a stage, walked without allocating.</summary>
    private struct StagedChildren(List<CompositeData> children, StageFlag stage, bool after)
    {
        private List<CompositeData>.Enumerator _entries = children.GetEnumerator();

        public Instruction Current => _entries.Current.instruction;

        public readonly StagedChildren GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_entries.MoveNext())
            {
                var entry = _entries.Current;
                var runsAfter = (entry.afterInvokationFlags & stage) != 0;
                if ((entry.stageFlags & stage) != 0 && runsAfter == after)
                    return true;
            }

            return false;
        }
    }
}
