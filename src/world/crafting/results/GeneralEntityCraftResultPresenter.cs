/*
 * Turns the entity records of a craft result into changes of the world. ProcessResult starts
 * PresentAsync without waiting for it: the records are copied, and Consume destroys the inputs and
 * notes their places, all before the first await. Then each output is spawned and placed before
 * the next one begins, and the conf's actions come last. With syncInputParent, outputs inherit the
 * noted places in order; otherwise they go to slots of the crafting entity.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Destroys the consumed entities and spawns the outputs, one after another, into the crafting entity's slots.</summary>
[UnionMember<ICompositeResultPresentConf>(0)]
public class GeneralEntityCraftResultPresenterConf
    : CompositeResultPresentConf<GeneralEntityCraftResultPresentController, GeneralEntityCraftResultPresenterConf>
{
    /// <summary>The first output takes the parent, slot and position of the first consumed input, and so on.</summary>
    [Slot(1)] public bool syncInputParent;

    public override GeneralEntityCraftResultPresentController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class GeneralEntityCraftResultPresentController(SWEntity entity)
    : CompositeCraftResultPresentControllerBase<GeneralEntityCraftResultPresenterConf>(entity)
{
    public override bool CheckNeedsProcess(CommonRecipeCraftResult result) =>
        result.HasRecordOf<EntityRecipe.InputInfo, EntityRecipe.OutputInfo>();

    /// <summary>The inputs are gone when this returns; the outputs follow.</summary>
    public override void ProcessResult(GeneralEntityCraftResultPresenterConf conf, CommonRecipeCraftResult result) =>
        PresentAsync(conf, result).Forget();

    /// <summary>Destroys the consumed inputs, and tells where each was. One that was gone already has no place.</summary>
    private static Place?[] Consume(List<EntityRecipe.InputInfo> inputs)
    {
        var consumed = inputs
            .Where(input => input.consume)
            .Select(input => SimWorldMan.EntityRegistry.GetEntity(input.instanceId))
            .ToArray();
        // Every place is read before the first Destroy, while parents and positions are still
        // intact. An input that is gone keeps a null entry, so the later ones keep their index:
        // for A, a missing B and C the places are A, null, C, and the third output still inherits
        // from C.
        var places = Array.ConvertAll(consumed, input => input.IsLive() ? PlaceOf(input) : null);
        foreach (var input in consumed)
            input?.Destroy(alsoWipeData: true);

        return places;
    }

    private static Place PlaceOf(SWEntity input)
    {
        var position = input.Transform.position;
        var pivot = input.GetSection<TransformRegulationConf>()?.ReverseGetPosition(position) ?? position;
        return new(input.GetParent(), input.RequireData().parentInfo.parentData.SlotIndex, pivot);
    }

    private static async Task SpawnAsync(EntityRecipe.OutputInfo output, Place place)
    {
        var spawned = await SimWorldMan.EntitySpawner.SpawnByIdAsync(output.entityId ?? "", output.variantId);
        if (!spawned.IsLive())
            return;

        if (place.Pivot is { } pivot)
            spawned.Transform.position = spawned.OriginAt(pivot);

        // Saved only if a position was set above and no slot took the entity.
        if (!TryPutIntoSlot(spawned, place) && place.Pivot is not null)
            spawned.SaveTransform();
    }

    private static bool TryPutIntoSlot(SWEntity spawned, Place place)
    {
        // An input that had no parent leads here with a null Parent, and its output then stays at
        // the inherited position.
        if (!place.Parent.IsLive() || place.Parent.GetController<EntityPlacementController>() is null)
            return false;

        var policy = place.Parent.Conf.GetSlotData(place.Slot)?.ioConf?.ResetPolicyOnPlaced ?? ResetTransformPolicy.All;
        return spawned.DirectlySetParent(place.Parent, place.Slot, policy, checkCondition: false);
    }

    private async Task PresentAsync(GeneralEntityCraftResultPresenterConf conf, CommonRecipeCraftResult result)
    {
        // The copies must outlast the awaits below, since another match may refill the result's
        // lists meanwhile. The leases end only when this method does.
        using var inputLease = ListPool<EntityRecipe.InputInfo>.Rent(out var inputs);
        using var outputLease = ListPool<EntityRecipe.OutputInfo>.Rent(out var outputs);
        FillList(result.InputInfo, inputs);
        FillList(result.OutputInfo, outputs);

        var vacated = Consume(inputs);
        foreach (var (i, output) in outputs.Index())
        {
            if (conf.syncInputParent && output.slotIndex >= inputs.Count)
            {
                SimWorldMan.Logger.Info($"根据output.slotIndex取得的值{output.slotIndex}大于inputList.Count,跳过本次结果的生成");
                continue;
            }

            // Places are picked by the output's position in the list, not by its slotIndex. With
            // two consumed inputs, a third output finds no place and falls back to its slotIndex
            // on the crafting entity.
            var inherited = conf.syncInputParent ? vacated.ElementAtOrDefault(i) : null;
            await SpawnAsync(output, inherited ?? new Place(_ent, output.slotIndex, Pivot: null));
        }

        _ent.RunActionsIfLive(conf.onPresentResult);
    }

    /// <summary>
    /// A null Pivot means that the spawned entity's position is neither set nor saved.
    /// </summary>
    private sealed record Place(SWEntity? Parent, int Slot, Vector3? Pivot);
}
