namespace Lumwick.Orvu.SimWorld;

/// <summary>The numbered places in which an entity holds children. A slot's number is its position in the array.</summary>
[UnionMember<IEntityConfSection>(11)]
public class SlotGroupConf : IAssemblingSection
{
    [Slot(0)] public SlotConf?[]? slots;

    void IAssemblingSection.AfterDataDriven(SWEntity entity)
    {
        entity.RegisterController(new EntityPlacementController(entity));
        for (var i = 0; i < slots?.Length; i++)
        {
            slots[i]?.index = i;
            entity.DataDriven(slots[i]?.ioConf);
            entity.DataDriven(slots[i]?.popper);
        }
    }

    /// <summary>The slots of an entity, for a controller that makes no sense without them.</summary>
    internal static SlotConf?[] Of(SWEntity entity) =>
        entity.GetSection<SlotGroupConf>()?.slots ?? throw new InvalidOperationException("无法找到SlotGroupConf");

    internal static SlotConf? At(SWEntity entity, int slotIndex) =>
        Of(entity) is var all && (uint)slotIndex < all.Length
            ? all[slotIndex]
            : throw new IndexOutOfRangeException(nameof(slotIndex));
}

/// <summary>One slot: how children come and go, and who leaves when it is full.</summary>
public class SlotConf
{
    [Slot(0)] public ISlotIOConf? ioConf;
    [Slot(1)] public IEntityPopperConf? popper;

    /// <summary>Set at assembly, whatever was written.</summary>
    [Slot(2)] public int index = -1;
}

/// <summary>Looks a slot up by its number.</summary>
public static class InputSlotExtensions
{
    public static SlotConf? GetSlotData(this EntityConf? conf, int slotIndex) =>
        conf?.GetSection<SlotGroupConf>()?.slots?.ElementAtOrDefault(slotIndex);

    /// <summary>Logs an error when the entity has no such slot.</summary>
    public static SlotConf? GetSlotData(this SWEntity? entity, int slotIndex)
    {
        var slot = entity?.Conf.GetSlotData(slotIndex);
        if (slot is null && entity.IsLive())
            SimWorldMan.Logger.Error(entity, $"实体:{entity}没有index为{slotIndex}的Slot");

        return slot;
    }
}
