namespace CobaltMarten;

/// <summary>Hosts a logic unit that the component builds in code and runs when it sees fit.</summary>
public abstract class NonStandardLogicUnitContainer : ErrorCollectorOwner, ILogicUnitContainer
{
    public abstract IBasicLogicUnit? LogicUnit { get; }

    /// <summary>Builds the unit, just before it is initialised.</summary>
    protected abstract void OnInitializeContent(InitializeContext ctx, bool onlyEssentials);

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        try
        {
            OnInitializeContent(ctx, onlyEssentials);
            var unit = LogicUnit ?? throw new InvalidOperationException($"{GetType().Name} built no logic unit.");
            unit.Initialize(ctx, onlyEssentials);
            if (!onlyEssentials)
                LogicUnitMaster.Register(unit, ctx, allowDuplicateId: false);
        }
        catch (Exception failure) when (ErrorCollector is { } collector)
        {
            collector.PushError(new ComponentError(failure, this));
        }
    }

    protected override void OnRelease() => LogicUnitMaster.Unregister(LogicUnit, disposeUnit: true);
}
