namespace Lumwick.Orvu.SimWorld;

/// <summary>What a drop must hit to aim at a slot: a chosen collider, or else the container's, or else the owner's own.</summary>
internal readonly struct SlotDropTarget(Collider? chosen, Transform? container)
{
    /// <summary>Null when the slot is hit through its owner.</summary>
    public Collider? Collider => chosen.IfAlive() ?? container.IfAlive()?.GetComponent<Collider>();

    public bool IsHit(RaycastHit hit, SWEntity owner) =>
        Collider is { } own ? hit.Collider == own : hit.Transform == owner.Transform;
}
