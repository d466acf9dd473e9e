/*
 * Initialisation and start each run between two hooks that do nothing until overridden, so a
 * subclass can act right before or after the base step. The generic class exposes its unit to the
 * base through InnerLogicUnit, and the non-generic one supplies it from an authored field.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A container for one class of unit, with hooks around its creation and its start.</summary>
public abstract class SimpleLogicContainer<T> : BaseLogicContainer
    where T : class, IBasicLogicUnit
{
    public override IBasicLogicUnit? LogicUnit => InnerLogicUnit;

    protected abstract T InnerLogicUnit { get; }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        BeforeCreate();
        base.OnInitialize(ctx, onlyEssentials);
        AfterCreate();
    }

    protected override void OnStart()
    {
        BeforeStart();
        base.OnStart();
        AfterStart();
    }

    protected virtual void BeforeCreate()
    {
    }

    protected virtual void AfterCreate()
    {
    }

    protected virtual void BeforeStart()
    {
    }

    protected virtual void AfterStart()
    {
    }
}

/// <summary>Hosts an authored list of instructions.</summary>
public class SimpleLogicContainer : SimpleLogicContainer<SimpleLogicUnit>
{
    [Authored]
    private SimpleLogicUnit _logicUnit = new();

    public override SimpleLogicUnit LogicUnit => _logicUnit;

    /// <summary>
    /// Returns the same field as LogicUnit, so the generic base and callers that want the narrower
    /// type see one unit.
    /// </summary>
    protected override SimpleLogicUnit InnerLogicUnit => _logicUnit;
}
