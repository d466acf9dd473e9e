/*
 * Spawns an entity from the data bag that a pointer names. SpawnFromBag loads the bag, checks the
 * pointer's hash code and passes the root record to SpawnSaved. RenewPointer runs only after that
 * gives a live entity, so a spawn that ends in null renews nothing.
 */
namespace Lumwick.Orvu.SimWorld;

public sealed partial class EntitySpawner
{
    private static async ValueTask<SWEntity?> SpawnFromBag(DataBagPointerData pointer, EntitySpawnOptions options, Pace pace)
    {
        var bags = DataBagManProcessor.Instance;
        var id = pointer.DataBagId ?? "";
        using var handle = pace.IsAsync
            ? await bags.GetDataBagAsync(id, pace.Token, createIfNotExists: false)
            : bags.GetDataBag(id, createIfNotExists: false);
        if (handle.Value is not { } bag)
        {
            SimWorldMan.Logger.Error($"无法通过PointerData加载id为:{id}的DataBag");
            return null;
        }

        // With uniqueness, a pointer holding 5 is refused once the bag holds 9. Ignoring the hash
        // code skips only this check; the renewal below still happens.
        if (pointer.EnsureUniqueness && !options.ignoreDataBagHashCode && pointer.HashCode != bag.HashCode)
        {
            SimWorldMan.Logger.Error($"本次加载id为:{id}的DataBag,由于唯一性要求且hashCode不匹配，放弃加载。");
            return null;
        }

        if (bag.RootEntityData is not { } root || await SpawnSaved(root, options, pace) is not { } ent)
            return null;

        if (!ent.IsRootOfDataBag())
            SimWorldMan.Logger.Info($"当前Entity:{ent.InstanceId}的设定并非保存至 DataBag，但却使用了DataBagPointerData进行实例化");
        else if (pointer.EnsureUniqueness)
            RenewPointer(ent, options);

        return ent;
    }

    /// <summary>Gives the bag a new hash code and tells only this entity's record, which outdates every other pointer.</summary>
    private static void RenewPointer(SWEntity ent, EntitySpawnOptions options)
    {
        var bag = ent.GetDataBagRef()!.Value!;
        // Without a parent slot the record is in the stage's store, otherwise among the parent's
        // children.
        var record = options.parentData.ChildKind == EntityChildKind.None
            ? ent.GetStage()?.Serializer?.GetEntityData(ent.InstanceId, ent.GetStageEntityKind())
            : options.FindParent()!.EntityData!.Children![ent.InstanceId];

        // Must precede the new pointer, which would otherwise carry the outdated code and be
        // refused next time.
        bag.UpdateHashCode();
        record?.DataBagPointer = new DataBagPointerData(record.DataBagPointer.DataBagId, true, bag.HashCode);
    }
}
