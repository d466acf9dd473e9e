/*
 * Takes requests to start or cancel a craft by workflow name and passes each start to the unit
 * registered for the workflow's type. A start goes through the check for an exclusive craft, the
 * lookup by name, the lookup of the unit and the workflow's condition, in that order, and stops at
 * the first that fails. Cancelling needs no unit, since it goes straight to the controller of the
 * workflow's progress.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Crafts by the workflows of one type.</summary>
public interface IEntityCraftingProcessUnit
{
    void TryCraft(SWEntity entity, ICraftWorkflowData workflowData);
}

/// <summary>Starts and cancels crafts. A sub-app that crafts registers it after the world's set-up.</summary>
public sealed class EntityCraftingProcessor : BaseCentralProcessor<EntityCraftingProcessor, Type, IEntityCraftingProcessUnit>
{
    private readonly Logger _logger = LoggerMan.GetOrCreateLogger(nameof(EntityCraftingProcessor));

    /// <summary>
    /// Units are keyed by the workflow's exact runtime type, so a class derived from a registered
    /// workflow needs an entry of its own.
    /// </summary>
    public EntityCraftingProcessor() => _unitDict.Add(typeof(CompositeRecipeCraftWorkflowConf), new CompositeRecipeCraftingPU());

    /// <summary>A refusal is only logged. An entity without workflows is ignored.</summary>
    public void TryCraft(SWEntity ent, string? workflowName)
    {
        ent.RequireLive();
        // Only a running progress that claims exclusivity blocks here. Crafts with other
        // progresses may overlap as far as this check goes.
        if (ent.IsCrafting())
        {
            _logger.Info(ent, "有其他workflow正在合成，且被进度被独占。");
            return;
        }

        if (FindWorkflow(ent, workflowName) is not { } workflow)
            return;

        // The unit is looked up before the condition is tested, so a missing unit is reported even
        // when the condition would fail. A workflow without a condition passes, because null is
        // not equal to false.
        if (!_unitDict.TryGetValue(workflow.GetType(), out var unit))
            _logger.Error(ent, $"找不到\"{workflow.GetType().FullName}\"匹配的ProcessUnit");
        else if (workflow.Condition?.Check(ent) == false)
            _logger.Info(ent, $"\"{workflowName}\"的craft workflow的条件判断未通过");
        else
            unit.TryCraft(ent, workflow);
    }

    public void TryCancel(SWEntity ent, string? workflowName)
    {
        ent.RequireLive();
        TryCancel(FindWorkflow(ent, workflowName));
    }

    /// <summary>Ends the workflow's progress, if it runs. The inputs stay as they are.</summary>
    public void TryCancel(ICraftWorkflowData? workflowData)
    {
        // A workflow without progress, or whose progress has no such controller, has nothing to
        // cancel and is passed over without a log entry.
        if (workflowData?.Progress is { Controller: CraftProgressControllerBase controller } progress
            && controller.Cancel(progress))
        {
            _logger.Info(controller.OwnerEntity, $"合成\"{workflowData.Name}\"已取消");
        }
    }

    public void TryCancelAll(SWEntity ent)
    {
        ent.RequireLive();
        foreach (var workflow in ent.Workflows() ?? [])
            TryCancel(workflow);
    }

    /// <summary>
    /// Null has two causes: an entity without workflows, which stays silent, and an unknown name,
    /// which is logged. Names are compared with case.
    /// </summary>
    private ICraftWorkflowData? FindWorkflow(SWEntity ent, string? name)
    {
        if (ent.Workflows() is not { } workflows)
            return null;

        var found = Array.Find(workflows, workflow => workflow?.Name == name);
        if (found is null)
            _logger.Error(ent, $"找不到名为\"{name}\"的craft workflow");

        return found;
    }
}
