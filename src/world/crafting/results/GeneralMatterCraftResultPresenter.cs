/*
 * Moves the matter of a craft result out of the input containers and into the output containers.
 * ProcessResult does this synchronously, and Dump and Fill both find the container's owner through
 * GetMatterController. Each compares the amount moved with the amount asked for and logs a
 * difference. The remaining records still run after such an error, and nothing already moved is
 * put back.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Dumps all matter inputs and then fills the outputs. Each amount moves whole or, with an error, not at all.</summary>
[UnionMember<ICompositeResultPresentConf>(1)]
public class GeneralMatterCraftResultPresenterConf
    : CompositeResultPresentConf<GeneralMatterCraftResultPresentController, GeneralMatterCraftResultPresenterConf>
{
    public override GeneralMatterCraftResultPresentController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class GeneralMatterCraftResultPresentController(SWEntity entity)
    : CompositeCraftResultPresentControllerBase<GeneralMatterCraftResultPresenterConf>(entity)
{
    public override bool CheckNeedsProcess(CommonRecipeCraftResult result) =>
        result.HasRecordOf<MatterRecipe.InputInfo, MatterRecipe.OutputInfo>();

    public override void ProcessResult(GeneralMatterCraftResultPresenterConf conf, CommonRecipeCraftResult result)
    {
        // Copies, since an action of a container may start a match that refills the result's lists.
        using var inputLease = ListPool<MatterRecipe.InputInfo>.Rent(out var inputs);
        using var outputLease = ListPool<MatterRecipe.OutputInfo>.Rent(out var outputs);
        FillList(result.InputInfo, inputs);
        FillList(result.OutputInfo, outputs);
        // Dumping comes first, so a container that is both input and output has given up its
        // matter before it is filled.
        inputs.ForEach(Dump);
        outputs.ForEach(Fill);
    }

    private static void Dump(MatterRecipe.InputInfo input)
    {
        var (id, index, amount) = (input.instanceId, input.containerIndex, input.dumpAmount);
        if (GetMatterController(id, index) is { } matters && matters.TryDump(index, amount, fullAmountDump: true) != amount)
            SimWorldMan.Logger.Error($"实体：{id}的matter容器：{index}无法移除要求的量：{amount}");
    }

    private static void Fill(MatterRecipe.OutputInfo output)
    {
        var (id, index, amount) = (output.instanceId, output.containerIndex, output.fillAmount);
        // Without a controller, filled stays null; GetMatterController has logged that already, so
        // no second error follows.
        var filled = GetMatterController(id, index)?.TryFill(index, output.matterId, amount, fullAmountFill: true);
        if (filled is not null && filled != amount)
            SimWorldMan.Logger.Error($"实体：{id}的matter容器：{index}无法添加Id为{output.matterId}及目标的量：{amount}");
    }

    private static EntityMattersController? GetMatterController(uint instanceId, int containerIndex)
    {
        // An id of 0 or a negative index throws, which ends ProcessResult with the earlier moves
        // in place. A missing entity or controller is only logged, and null tells the caller to
        // skip the record.
        if (instanceId == 0)
            throw new ArgumentNullException(nameof(instanceId));

        ArgumentOutOfRangeException.ThrowIfNegative(containerIndex);
        var owner = SimWorldMan.EntityRegistry.GetEntity(instanceId);
        var matters = owner?.GetController<EntityMattersController>();
        if (matters is null)
            SimWorldMan.Logger.Error(owner.IsLive() ? $"实体：{instanceId}没有EntityMattersController" : $"无法找到参与合成的实体：{instanceId}");

        return matters;
    }
}
