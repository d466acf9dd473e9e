namespace Lumwick.Orvu.SimWorld;

/// <summary>Lists what a slot holds.</summary>
internal static class SlotOccupants
{
    /// <summary>Appends the live entities in the slot. False when there is no slot, or no controller serves it.</summary>
    public static bool TryCollectOccupants(this SlotConf? slot, List<SWEntity> occupants)
    {
        if (slot?.ioConf is not { Controller: SlotIOControllerBase io } conf)
            return false;

        foreach (var entity in io.GetEntities(conf))
        {
            if (entity.IsLive())
                occupants.Add(entity);
        }

        return true;
    }
}
