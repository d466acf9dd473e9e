/*
 * Gives a craft its parts from slot-numbered fields: the logic that finds a result, the progress
 * that delays it and the presenter that shows it.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The workflow that matches composite recipes against an entity's slots.</summary>
[UnionMember<ICraftWorkflowData>(0)]
public class CompositeRecipeCraftWorkflowConf : ICraftWorkflowData<CommonRecipeCraftResult>
{
    [Slot(0)] protected string? _name;
    [Slot(1)] protected CompositeRecipeCraftLogic? _coreLogic;
    [Slot(2)] protected IEntityCondition? _condition;
    /// <summary>
    /// Null makes the craft immediate: CompositeRecipeCraftingPU then presents the result in the
    /// same call.
    /// </summary>
    [Slot(3)] protected ICompositeCraftProgressConf? _progress;
    [Slot(4)] protected CompositeCraftResultPresenterConf? _resultPresentConf;

    public string? Name => _name;

    public ICraftCoreLogicData<CommonRecipeCraftResult>? CraftCore => _coreLogic;

    public IEntityCondition? Condition => _condition;

    public ICraftProgressConf<CommonRecipeCraftResult>? Progress => _progress;

    public ICraftResultPresentConf<CommonRecipeCraftResult>? ResultPresenter => _resultPresentConf;
}
