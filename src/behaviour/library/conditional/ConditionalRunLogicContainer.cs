using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Hosts an authored condition with its actions.</summary>
public sealed class ConditionalRunLogicContainer : BaseLogicContainer
{
    [Authored]
    private ConditionalRunLogicUnit _logicUnit = new();

    public override ConditionalRunLogicUnit LogicUnit => _logicUnit;
}
