/*
 * Answers whether a state machine should make a transition now. The machine initializes each
 * condition with its own context, then calls GetResult during a tick only if the transition
 * applies to the current state, and stops at the first one that holds. The variable checks read
 * their references anew at each call and keep no result. The other two have effects when asked:
 * one runs an instruction, the other clears a flag that its trigger had set.
 */
using Lumwick.Platform;

namespace CobaltMarten.CSM;

/// <summary>Decides a transition.</summary>
public interface ICondition : IRequireInitialize
{
    bool GetResult();
}

/// <summary>The base of conditions on a variable.</summary>
public abstract class ValueCheckCondition<T> : ICondition
    where T : VariableReferenceBase
{
    public T? value;

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials) =>
        VariableFields.Initialize(this, ctx, onlyEssentials);

    public abstract bool GetResult();

    protected static NotSupportedException Unsupported(Enum comparison) => new($"不支持的操作符：{comparison}");
}

/// <summary>Holds while a flag is set, or while it is not.</summary>
public sealed class BoolCheckCondition : ValueCheckCondition<BoolRef>
{
    public bool reverseResult;

    /// <summary>
    /// With reverseResult set, a false flag gives false != true, so the condition holds.
    /// </summary>
    public override bool GetResult() => value.Read() != reverseResult;
}

/// <summary>Compares two integers.</summary>
public sealed class IntCheckCondition : ValueCheckCondition<IntRef>
{
    public Operator @operator;
    public IntRef? other;

    public enum Operator
    {
        Equal,
        NotEqual,
        LessThan,
        LessThanOrEqual,
        GreaterThan,
        GreaterThanOrEqual,
    }

    public override bool GetResult()
    {
        var (left, right) = (value.Read(), other.Read());
        return @operator switch
        {
            Operator.Equal => left == right,
            Operator.NotEqual => left != right,
            Operator.LessThan => left < right,
            Operator.LessThanOrEqual => left <= right,
            Operator.GreaterThan => left > right,
            Operator.GreaterThanOrEqual => left >= right,
            _ => throw Unsupported(@operator),
        };
    }
}

/// <summary>Compares two numbers.</summary>
public sealed class FloatCheckCondition : ValueCheckCondition<FloatRef>
{
    public Operator @operator;
    public FloatRef? other;

    public enum Operator
    {
        LessThan,
        GreaterThan,
    }

    /// <summary>
    /// Equal values satisfy neither operator: 2 against 2 gives false for both.
    /// </summary>
    public override bool GetResult() => @operator switch
    {
        Operator.LessThan => value.Read() < other.Read(),
        Operator.GreaterThan => value.Read() > other.Read(),
        _ => throw Unsupported(@operator),
    };
}

/// <summary>Holds when an instruction that takes no time succeeds.</summary>
public sealed class RunInstrCondition : ICondition
{
    [Authored]
    private Instruction? _instruction = null;

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (ctx.EngineObject is not ILogicUnitContainer container)
            throw new NotSupportedException();

        // GetResult evaluates once and needs an answer at once, so an instruction with a clock is
        // refused here.
        if (_instruction is ITimebasedInstruction)
            throw new NotSupportedException("不支持非瞬时指令");

        _instruction.Required().TryInitialize(container.LogicUnit, ctx, onlyEssentials);
    }

    /// <summary>
    /// Runs the instruction each time the machine asks, with a default time session. Failed and
    /// Running both count as not holding.
    /// </summary>
    public bool GetResult() => _instruction.Required().Evaluate(default) == EvalResult.Success;
}

/// <summary>Holds once after a trigger has fired.</summary>
public sealed class TriggerCheckCondition : ICondition
{
    public ITrigger? trigger;

    /// <summary>
    /// Stays set until the next GetResult, however many ticks pass. Several firings before then
    /// count as one.
    /// </summary>
    private bool _isTriggered;

    public void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        var source = trigger.Required();
        source.Initialize(ctx, onlyEssentials);
        source.OnTriggered.AddListener(() => _isTriggered = true);
    }

    public bool GetResult()
    {
        // Reading also clears the flag, so one firing allows one transition at most.
        var wasTriggered = _isTriggered;
        _isTriggered = false;
        return wasTriggered;
    }
}
