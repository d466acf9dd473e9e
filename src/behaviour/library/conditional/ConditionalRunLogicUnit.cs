namespace CobaltMarten;

/// <summary>Decides a condition once per run, starts the action for the outcome and stops. The action runs on.</summary>
public sealed class ConditionalRunLogicUnit : LogicUnitBase
{
    public ICondition? condition;

    /// <summary>Cancel the action of the other outcome, which an earlier run may have left running.</summary>
    public BoolRef? cancelOther;

    public BoolRef? inverseResult;
    public IAction? actionAfterCheck;
    public IAction? actionOnSuccess;
    public IAction? actionOnFailure;

    /// <summary>Something to do for an outcome.</summary>
    public interface IAction : IRequireInitialize
    {
        void Execute();

        void Cancel();

        void Dispose();
    }

    /// <summary>A question whose answer may take time.</summary>
    public interface ICondition : IRequireInitialize
    {
        /// <summary>The answer, once <see cref="IsChecking"/> has said false.</summary>
        bool Result { get; }

        void BeginCheck();

        bool IsChecking();

        void Dispose();
    }

    public override void OnValidate()
    {
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        VariableFields.Initialize(this, ctx, onlyEssentials);
        condition?.Initialize(ctx.WithName(nameof(condition)), onlyEssentials);
        actionOnSuccess.Required().Initialize(ctx.WithName(nameof(actionOnSuccess)), onlyEssentials);
        actionOnFailure?.Initialize(ctx.WithName(nameof(actionOnFailure)), onlyEssentials);
        actionAfterCheck?.Initialize(ctx.WithName(nameof(actionAfterCheck)), onlyEssentials);
    }

    protected override void OnRun()
    {
        condition.Required().BeginCheck();
        ActOnceDecided();
    }

    protected override void OnTick(TimeSession timeSession) => ActOnceDecided();

    protected override void OnDispose()
    {
        condition?.Dispose();
        actionAfterCheck?.Dispose();
        actionOnSuccess?.Dispose();
        actionOnFailure?.Dispose();
    }

    private void ActOnceDecided()
    {
        var check = condition.Required();
        if (check.IsChecking())
            return;

        var succeeded = check.Result != inverseResult.ValueOr(false);
        actionAfterCheck?.Execute();

        var (chosen, other) = succeeded ? (actionOnSuccess, actionOnFailure) : (actionOnFailure, actionOnSuccess);
        if (cancelOther.ValueOr(false))
            other?.Cancel();

        chosen?.Execute();
        Stop();
    }
}
