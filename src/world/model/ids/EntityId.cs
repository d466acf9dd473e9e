namespace Lumwick.Orvu.SimWorld;

/// <summary>Names a kind of entity and its variant. An absent variant is the same as an empty one.</summary>
public readonly record struct EntityId(string? Id, string? Variant) : IEqualityComparer<EntityId>
{
    public bool Equals(EntityId other) => Id == other.Id && (Variant ?? "") == (other.Variant ?? "");

    public override int GetHashCode() => HashCode.Combine(Id ?? "", Variant ?? "");

    public bool Equals(EntityId x, EntityId y) => x.Equals(y);

    public int GetHashCode(EntityId obj) => obj.GetHashCode();
}
