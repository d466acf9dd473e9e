/*
 * Carries out one craft result through a list of presenters, each concerned with its own kind of
 * record. Present walks presentConfs in order and gives each to Dispatch, which fetches the conf's
 * controller, checks its type and asks whether the result concerns it before letting it work. A
 * presenter that goes on asynchronously is not awaited, so the closing actions can run while
 * outputs are still being spawned.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Hands a result to each of its presenters in turn, and then runs its actions.</summary>
public class CompositeCraftResultPresenterConf : CraftResultPresenterConfBase<CommonRecipeCraftResult>, IDataDriven
{
    [Slot(1)] public ICompositeResultPresentConf?[]? presentConfs = [];

    /// <summary>These run when the inputs are gone, but usually before the output entities exist.</summary>
    [Slot(2)] public IEntityActionConf?[]? actionsOnPresent = [];

    public override CompositeCraftResultPresentController Create(SWEntity entity) => new(entity);

    public virtual void MembersToDrive(List<object?> list) => list.Add(presentConfs);
}

/// <inheritdoc/>
public class CompositeCraftResultPresentController(SWEntity entity)
    : CraftResultPresentController<CompositeCraftResultPresenterConf, CommonRecipeCraftResult>(entity)
{
    public override void Present(CompositeCraftResultPresenterConf data, CommonRecipeCraftResult result)
    {
        foreach (var conf in data.presentConfs ?? [])
        {
            if (conf is not null)
                Dispatch(conf, result);
        }

        _ent.RunActionsIfLive(data.actionsOnPresent);
    }

    private static void Dispatch(ICompositeResultPresentConf conf, CommonRecipeCraftResult result)
    {
        // The type test is exact, so even a subclass of ControllerType is refused. A refused conf
        // is only logged, and the loop goes on to the next.
        if (conf.Controller is not CompositeCraftResultPresentControllerBase controller)
            SimWorldMan.Logger.Error($"无法找到和{conf.GetType().Name}相匹配的ResultPresenterController");
        else if (controller.GetType() != conf.ControllerType)
            SimWorldMan.Logger.Error($"获取到的ResultPresenterController不是{conf.GetType().Name}所期望的：{conf.ControllerType.Name}");
        else if (controller.CheckNeedsProcess(result))
            controller.ProcessResult(conf, result);
    }
}
