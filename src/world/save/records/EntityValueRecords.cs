namespace Lumwick.Orvu.SimWorld;

/// <summary>Which template an entity was made from.</summary>
public readonly record struct EntityIdentityData([property: Slot(0)] string? EntityId, [property: Slot(1)] string? VariantId)
{
    public bool Matches(SWEntity? entity) => entity.IsAlive() && entity.EntityId == EntityId && entity.VariantId == VariantId;
}

/// <summary>How a child hangs under its parent.</summary>
public enum EntityChildKind : byte
{
    None = 0,
    Slot = 1,
    HardLink = 2,
}

/// <summary>A child's place in its parent. It is stored as its memory image, so its members cannot change.</summary>
public readonly record struct EntityParentData(int SlotIndex, EntityChildKind ChildKind);

/// <summary>Names the data bag that holds an entity's data.</summary>
/// <param name="EnsureUniqueness">Whether the pointer is void once the bag has another hash code.</param>
/// <param name="HashCode">The bag's hash code when the pointer was made.</param>
[PlainRecord]
public readonly record struct DataBagPointerData(
    [property: Slot(0)] string? DataBagId, [property: Slot(1)] bool EnsureUniqueness, [property: Slot(2)] int HashCode)
{
    public bool Match(SaveToDataBagConf conf) => DataBagId == conf.dataBagId && EnsureUniqueness == conf.ensureUniqueness;
}
