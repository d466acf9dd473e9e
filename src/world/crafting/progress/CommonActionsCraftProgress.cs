namespace Lumwick.Orvu.SimWorld;

/// <summary>Waits for the craft time on the entity's clock, with actions at the start and at the end.</summary>
[UnionMember<ICraftProgressConf>(0), UnionMember<ICompositeCraftProgressConf>(0)]
public class CommonActionsCraftProgressConf
    : CraftProgressConfBase<CommonRecipeCraftResult, CommonActionsCraftProgressController>, ICompositeCraftProgressConf
{
    [Slot(2)] public IEntityActionConf?[]? actionsOnStart = [];
    [Slot(3)] public IEntityActionConf?[]? actionsOnEnd = [];

    /// <summary>
    /// A progress that does not succeed runs <see cref="actionsOnCancelled"/> in place of <see cref="actionsOnEnd"/>.
    /// </summary>
    [Slot(4)] public bool customCancelActions;
    [Slot(5)] public IEntityActionConf?[]? actionsOnCancelled = [];

    public override CommonActionsCraftProgressController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class CommonActionsCraftProgressController(SWEntity entity)
    : CraftProgressControllerBase<CommonActionsCraftProgressConf>(entity)
{
    /// <summary>The shortest wait that a timer accepts.</summary>
    private const float UntilNextTick = float.Epsilon;

    protected override RunningTask CreateTask(CommonActionsCraftProgressConf conf, object? result)
    {
        var seconds = GetCraftTimeFromResult(conf, result);
        var name = $"craftProgress:{CobaltMarten.Util.GenerateId("")}";
        var task = new RunningTaskCodeTimer(name, _ent, seconds > 0 ? seconds : UntilNextTick);
        task.AddFinishCallback(() =>
        {
            var endsNormally = !conf.customCancelActions || task.Outcome == RunningTask.FinishReason.Success;
            _ent.RunActionsIfLive(endsNormally ? conf.actionsOnEnd : conf.actionsOnCancelled);
        });
        _ent.RunActionsIfLive(conf.actionsOnStart);
        return task;
    }
}
