/*
 * Takes a craft from match to presentation. TryCraft asks the workflow's core logic for a result,
 * then either presents it at once or starts the progress and presents it from that task's finish
 * callback. A busy entity or a failed match ends in a log line, while a workflow of another type
 * or without core logic throws.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Matches a workflow's recipes, runs its progress, and presents the result when that succeeds.</summary>
public sealed class CompositeRecipeCraftingPU : IEntityCraftingProcessUnit
{
    public void TryCraft(SWEntity ent, ICraftWorkflowData? workflowData)
    {
        var workflow = workflowData as CompositeRecipeCraftWorkflowConf ?? throw new NotSupportedException(nameof(workflowData));
        var logic = workflow.CraftCore
            ?? throw new InvalidOperationException($"Workflow \"{workflow.Name}\" of {ent} has no \"coreLogic\".");
        var result = logic.GetResult(ent);
        // Tested before the null result, so a busy entity is logged as crafting even when nothing
        // matched.
        if (ent.IsCrafting(workflow))
            SimWorldMan.Logger.Info(ent, $"{ent}当前正在合成中..");
        else if (result is null)
            SimWorldMan.Logger.Info(ent, $"{ent}合成不成功");
        else if (workflow.Progress is { Controller: CraftProgressControllerBase controller } progress)
            OnSuccess(controller.BeginProgress(progress, result), () => PresentResult(ent, workflow, result));
        else
            PresentResult(ent, workflow, result);
    }

    public void PresentResult(SWEntity ent, CompositeRecipeCraftWorkflowConf data, CommonRecipeCraftResult result)
    {
        if (data.ResultPresenter is null)
            SimWorldMan.Logger.Error(ent, $"ent：{ent}的workflow对象：{data.GetType().FullName}没有设置ResultPresenter实例");
        else if (ent.GetController<CompositeCraftResultPresentController>() is { } controller)
            controller.Present(data.ResultPresenter, result);
        else
            SimWorldMan.Logger.Error(ent, $"ent：{ent}无法找到{nameof(CompositeCraftResultPresentController)}");
    }

    /// <summary>A task that has already ended would run the callback whatever its outcome.</summary>
    private static void OnSuccess(RunningTask task, Action callback)
    {
        // A null outcome means that the task is still running. One that was already cancelled or
        // failed gets no callback, so nothing is presented.
        if (task.Outcome is null or RunningTask.FinishReason.Success)
            task.AddFinishCallback(callback, RunningTask.CallbackPolicy.OnSucess);
    }
}
