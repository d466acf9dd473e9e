namespace CobaltMarten;

/// <summary>Plays a single instruction, once or in a loop.</summary>
public class OneLineInstrLogicUnit : LogicUnitBase, IDrawGizmosSelected
{
    public bool loop;
    public Instruction? instruction;

    private bool _skipTick;

    private Instruction Content => instruction ?? throw new InvalidOperationException($"{Name} has no instruction.");

    public override void OnValidate() => instruction?.OnValidate();

    public void OnDrawGizmosSelected() => (instruction as IDrawGizmosSelected)?.OnDrawGizmosSelected();

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        instruction?.TryInitialize(this, ctx, onlyEssentials);

    protected override void OnReInitialize(ReInitializeOptions options) => Content.ReInitialize(options);

    protected override void OnRun()
    {
        if (_lastState != LogicUnitState.Paused)
            Content.ResetState();
    }

    protected override void OnTick(TimeSession timeSession)
    {
        if (_skipTick)
            return;

        var content = Content;
        var beginsNow = content.State != InstructionState.Evaluating;
        content.Evaluate(timeSession);
        if (!content.IsFinished)
            return;

        Stop();
        if (!loop)
            return;

        // Run ticks at once. An instruction that takes no time would finish and restart in that tick, without end.
        _skipTick = beginsNow;
        Run();
        _skipTick = false;
    }
}
