/*
 * Ties a blackboard's lifetime to that of its container: it is initialized with the container's
 * content and disposed on release, and a null blackboard skips both.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Hosts a simple logic unit together with a blackboard of its own.</summary>
public class CraftLogicUnitContainer : NonStandardLogicUnitContainer, IBlackboardContainer
{
    [Authored]
    private Blackboard? _blackboard = new();

    [Authored]
    private SimpleLogicUnit _logicUnit = new();

    public override SimpleLogicUnit LogicUnit => _logicUnit;

    public Blackboard? Blackboard => _blackboard;

    protected override void OnInitializeContent(InitializeContext ctx, bool onlyEssentials) =>
        _blackboard?.Initialize(ctx, onlyEssentials);

    protected override void OnRelease()
    {
        // The base releases first, while the blackboard is not yet disposed.
        base.OnRelease();
        _blackboard?.Dispose();
    }
}
